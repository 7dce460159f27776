using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Timing;

namespace Ludix.Hosting;

/// <summary>
/// What every host does: it makes and owns the engine, and runs each frame in one order whatever drives it — the
/// surface and window state, the clock, this frame's input, the engine's frame (drawn by the renderer the host gave
/// the engine), presenting, and the sound device's update. A subclass supplies the parts: <see cref="HeadlessHost"/> a
/// manual clock, scripted input and nothing to show or hear; the desktop host a real clock, a window and sound.
/// </summary>
public abstract class GameHost
{
    private Engine? engine;

    /// <summary>The engine of the current or last run; null before the host made one.</summary>
    protected Engine? HostedEngine => engine;

    /// <summary>Frames run so far with the current or last engine.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Makes this host's engine, the current one from now on: a new engine keeps nothing of an earlier one.</summary>
    protected Engine StartEngine(IClock clock, bool hasWindow)
    {
        var started = new Engine(clock);
        started.Application.HasWindow = hasWindow;
        engine = started;
        FrameCount = 0;
        return started;
    }

    /// <summary>Runs one frame of the engine: the one frame step every host shares.</summary>
    protected void RunFrameStep()
    {
        var running = engine ?? throw new InvalidOperationException("The host has not started an engine.");
        PrepareFrame(running);
        AdvanceClock();
        ReadInput(running.Input);
        running.RunFrame();
        Present(running);
        running.Audio.Update();
        FrameCount++;
    }

    /// <summary>Before the input: the host reports its surface and window state (size, focus, minimised).</summary>
    protected virtual void PrepareFrame(Engine running)
    {
    }

    /// <summary>Starts the frame's input: what the device or the script did since the last frame, or the synthetic pointer while it is set.</summary>
    protected abstract void ReadInput(InputState input);

    /// <summary>Moves a manual clock on by one frame; a real clock moves by itself.</summary>
    protected virtual void AdvanceClock()
    {
    }

    /// <summary>After the engine's frame (drawn by <see cref="Engine.Renderer"/>): whatever the host does to show it.</summary>
    protected virtual void Present(Engine running)
    {
    }

    /// <summary>Tells the engine's components that the application quits, as closing a window does.</summary>
    protected void SendQuit() => engine?.SendApplicationQuit();
}
