using System.Numerics;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Rendering;
using Ludix.Timing;

namespace Ludix.Hosting;

/// <summary>
/// Runs the engine with a manual clock and no window or sound device. Tests advance frames or seconds at a
/// chosen frame rate and script the pointer (press, move, release at screen positions, pixels from the top-left).
/// </summary>
public sealed class HeadlessHost : GameHost, IDisposable
{
    private static readonly Key[] noKeys = Array.Empty<Key>();
    private readonly HashSet<Key> keys = new();
    private Vector2 pointer;
    private bool pointerDown;
    private string pendingText = string.Empty;
    private Vector2 pendingScroll;
    private float stepSeconds;

    public HeadlessHost(int width = 1080, int height = 1920, float frameRate = 60f)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        Clock = new ManualClock();
        Engine = StartEngine(Clock, hasWindow: false);
        FrameRate = frameRate;
        Engine.Screen.SetSize(width, height);
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>Frames per second of <see cref="RunFrames"/> and <see cref="Advance"/>.</summary>
    public float FrameRate { get; set; }

    public float FrameTime => 1f / FrameRate;

    /// <summary>Runs N frames of <see cref="FrameTime"/> each.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Runs frames at <see cref="FrameRate"/> until the given real seconds have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * FrameRate - 1e-3f);
        RunFrames(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition is true, at most maxSeconds; answers whether it became true.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds * FrameRate);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs one frame of the given real length.</summary>
    public void Step(float seconds)
    {
        stepSeconds = seconds;
        RunFrameStep();
    }

    protected override void AdvanceClock() => Clock.Advance(stepSeconds);

    protected override void ReadInput(InputState input)
    {
        var synthetic = input.Override;
        var overridden = synthetic.IsActive;
        input.BeginFrame(overridden ? synthetic.Position : pointer, overridden ? synthetic.IsDown : pointerDown, keys.Count == 0 ? noKeys : keys, pendingText);
        pendingText = string.Empty;
        input.SetScrollDelta(pendingScroll);
        pendingScroll = Vector2.Zero;
    }

    public void MovePointer(Vector2 screenPosition) => pointer = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerDown = true;
    }

    public void ReleasePointer()
    {
        pointerDown = false;
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerDown = false;
    }

    public void HoldKey(Key key) => keys.Add(key);

    public void ReleaseKey(Key key) => keys.Remove(key);

    public void Type(string text) => pendingText += text;

    /// <summary>Turns the mouse wheel by notches during the next frame (y positive away from the user).</summary>
    public void Scroll(Vector2 notches) => pendingScroll += notches;

    /// <summary>Sends the quit message as closing the window would.</summary>
    public void Quit() => SendQuit();

    public void Dispose()
    {
        // The engine stays current after its test (later resets still destroy its objects); its game time runs again.
        Engine.Time.TimeScale = 1f;
        // A test removes its data folder next: art still being painted would write into it meanwhile.
        Texture2D.WaitForBackgroundPainting();
    }
}
