using System.Numerics;
using System.Text;
using Ludix.InputSystem;
using Raylib_cs;

namespace Ludix.Desktop;

/// <summary>
/// Reads every press and release the window system delivers, poll by poll, into the engine's input queue.
/// <para>
/// Raylib keeps only the state of the mouse button after each poll, so a press and release that arrive in one poll
/// (a touchpad tap, a quick click during a slow frame, synthetic input) would leave no trace. Its mouse callback
/// also writes the button's action into the touch slot of the same index, and "is down" reads either slot. Before
/// each poll the touch slot is set to the opposite of the button (through the automation-event player, the one
/// exported way to write it); after the poll the two slots agree exactly when a callback ran. A callback that left the
/// button as it was means a press and a release (or a release and a press). Keys are read from Raylib's queue of
/// presses, which keeps every press of the poll, in order.
/// </para>
/// What can still be lost: a second full click (press, release, press, release) of the same button inside a single
/// poll counts as one, and more than 16 key presses in one poll overflow Raylib's key queue. Polls run about every
/// millisecond between frames, so only a burst delivered at once (a stalled frame, synthetic input) can do that.
/// </summary>
internal sealed class RaylibInput
{
    private const int TOUCH_UP = 14;
    private const int TOUCH_DOWN = 15;
    private readonly InputState engineInput;
    private readonly bool[] keyDown = new bool[KeyMap.Keys.Length];
    private readonly StringBuilder typed = new();
    private bool buttonDown;
    private bool sentinelSet;
    private Vector2 wheel;

    public RaylibInput(InputState engineInput) => this.engineInput = engineInput;

    /// <summary>Framebuffer pixels per window unit: positions go to the engine in framebuffer pixels.</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>While false (a synthetic pointer drives the game) mouse events are tracked but not queued.</summary>
    public bool QueuePointer { get; set; } = true;

    /// <summary>F11 presses not yet acted on (each toggles full screen once).</summary>
    public int FullScreenPresses { get; set; }

    /// <summary>The left button as the last poll left it.</summary>
    public bool ButtonDown => buttonDown;

    /// <summary>Polls so far (for tests and diagnostics).</summary>
    public long Polls { get; private set; }

    /// <summary>The pointer now, in framebuffer pixels.</summary>
    public Vector2 Pointer => Raylib.GetMousePosition() * DpiScale;

    /// <summary>Polls the window system once, as between two frames.</summary>
    public void Poll()
    {
        BeforePoll();
        Raylib.PollInputEvents();
        AfterPoll();
    }

    /// <summary>Call just before anything that polls the window system (Raylib's end of drawing).</summary>
    public unsafe void BeforePoll()
    {
        var e = new AutomationEvent { Type = (uint)(buttonDown ? TOUCH_UP : TOUCH_DOWN) };
        e.Params[0] = (int)MouseButton.Left;
        Raylib.PlayAutomationEvent(e);
        sentinelSet = true;
    }

    /// <summary>Call just after the poll: turns what changed into queued events.</summary>
    public void AfterPoll()
    {
        Polls++;
        var position = Pointer;
        if (sentinelSet)
        {
            sentinelSet = false;
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            bool up = Raylib.IsMouseButtonUp(MouseButton.Left);
            // Both true: the slots still disagree, no callback ran. Otherwise the button is as "down" says.
            if (down != up)
            {
                if (down == buttonDown) Queue(!down, position);
                Queue(down, position);
                buttonDown = down;
            }
        }
        ReadKeys();
        // Raylib keeps only the last poll's wheel movement; the frame sees the sum of its polls.
        wheel += Raylib.GetMouseWheelMoveV();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            typed.Append(new Rune(c).ToString());
        }
        // A held Backspace repeats as typed "\b", which input fields read as one more deletion.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
    }

    /// <summary>The text typed since the last call.</summary>
    public string TakeTyped()
    {
        if (typed.Length == 0) return string.Empty;
        var text = typed.ToString();
        typed.Clear();
        return text;
    }

    /// <summary>The wheel's movement since the last call, in notches.</summary>
    public Vector2 TakeWheel()
    {
        var moved = wheel;
        wheel = Vector2.Zero;
        return moved;
    }

    private void Queue(bool down, Vector2 position)
    {
        if (QueuePointer) engineInput.QueuePointer(down, position);
    }

    private void ReadKeys()
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F11) FullScreenPresses++;
            var index = IndexOf(code);
            if (index < 0) continue;
            // A press of a key we saw held means its release came in the same poll.
            if (keyDown[index]) engineInput.QueueKey(KeyMap.Keys[index].Key, false);
            engineInput.QueueKey(KeyMap.Keys[index].Key, true);
            keyDown[index] = true;
        }
        for (var i = 0; i < keyDown.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap.Keys[i].Raylib);
            if (down == keyDown[i]) continue;
            keyDown[i] = down;
            engineInput.QueueKey(KeyMap.Keys[i].Key, down);
        }
    }

    private static int IndexOf(int code)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            if ((int)keys[i].Raylib == code) return i;
        }
        return -1;
    }
}
