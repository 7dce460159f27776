using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// The input state of one engine's current frame: the "Click" and "Point" actions (mouse or touch), keys and typed text.
/// Hosts either queue each press and release as the window system delivers it (<see cref="QueuePointer"/>,
/// <see cref="QueueKey"/>) or report what is held (the state overload of <see cref="BeginFrame(Vector2, bool, IReadOnlyCollection{Key}, string)"/>),
/// once a frame. Every queued press and release counts, in order: a frame takes at most one change of the button and
/// of each key, and leaves later ones to the following frames, so a click whose press and release both came between
/// two frames is a press on one frame and a release on the next, each seen where the pointer was at that moment.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly HashSet<Key> queuedKeys = new();
    private readonly List<Key> scratch = new();
    private readonly InputEventQueue queue = new();
    private bool queuedDown;

    public InputAction Click { get; } = new(Input.CLICK);

    public InputAction Point { get; } = new(Input.POINT);

    /// <summary>The synthetic pointer the host reads instead of the device while it is set.</summary>
    public SyntheticPointer Override { get; } = new();

    /// <summary>The pointer position in screen pixels, from the top-left.</summary>
    public Vector2 PointerPosition => Point.Value;

    /// <summary>The mouse wheel's turn this frame in notches (y positive away from the user); hosts set it after <see cref="BeginFrame"/>.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Reports this frame's wheel turn (after <see cref="BeginFrame"/>, which clears it).</summary>
    public void SetScrollDelta(Vector2 delta) => ScrollDelta = float.IsFinite(delta.X) && float.IsFinite(delta.Y) ? delta : Vector2.Zero;

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Presses and releases queued but not yet taken by a frame.</summary>
    public int PendingEvents => queue.Count;

    public InputAction? FindAction(string name) => name switch
    {
        Input.CLICK => Click,
        Input.POINT => Point,
        _ => null,
    };

    public bool GetKey(Key key) => held.Contains(key);

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    /// <summary>Queues a press or release of the pointer's button at a screen position; one that changes nothing (a second press) is ignored.</summary>
    public void QueuePointer(bool down, Vector2 position)
    {
        if (down == queuedDown) return;
        queuedDown = down;
        queue.Enqueue(InputEvent.Pointer(down, position));
    }

    /// <summary>Queues a press or release of a key; one that changes nothing is ignored.</summary>
    public void QueueKey(Key key, bool down)
    {
        if (key == Key.None) return;
        if (down ? !queuedKeys.Add(key) : !queuedKeys.Remove(key)) return;
        queue.Enqueue(InputEvent.KeyChange(key, down));
    }

    /// <summary>Sets this frame's state from what the host read: pointer, button, keys held and text typed.</summary>
    public void BeginFrame(Vector2 pointer, bool buttonDown, IReadOnlyCollection<Key> keysHeld, string typedText)
    {
        QueuePointer(buttonDown, pointer);
        if (keysHeld is HashSet<Key> set)
        {
            foreach (var k in set) QueueKey(k, true);
        }
        else
        {
            foreach (var k in keysHeld) QueueKey(k, true);
        }
        scratch.Clear();
        foreach (var k in queuedKeys)
        {
            if (!Contains(keysHeld, k)) scratch.Add(k);
        }
        for (var i = 0; i < scratch.Count; i++) QueueKey(scratch[i], false);
        BeginFrame(pointer, typedText);
    }

    /// <summary>
    /// Starts a frame from the queued events: takes them in order until one would change the button or a key a
    /// second time this frame. <paramref name="pointer"/> is where the pointer is now; a frame that takes a pointer
    /// event sees the pointer where that event happened.
    /// </summary>
    public void BeginFrame(Vector2 pointer, string typedText)
    {
        Click.WasPressedThisFrame = false;
        Click.WasReleasedThisFrame = false;
        pressed.Clear();
        released.Clear();
        var pointerChanged = false;
        var position = pointer;
        while (queue.Count > 0)
        {
            var e = queue.Peek();
            if (e.Kind == InputEventKind.Pointer)
            {
                if (pointerChanged) break;
                pointerChanged = true;
                position = e.Position;
                Click.IsPressed = e.Down;
                if (e.Down) Click.WasPressedThisFrame = true;
                else Click.WasReleasedThisFrame = true;
            }
            else
            {
                if (pressed.Contains(e.Key) || released.Contains(e.Key)) break;
                if (e.Down)
                {
                    held.Add(e.Key);
                    pressed.Add(e.Key);
                }
                else
                {
                    held.Remove(e.Key);
                    released.Add(e.Key);
                }
            }
            queue.Dequeue();
        }
        Point.Value = position;
        TypedText = typedText;
        ScrollDelta = Vector2.Zero;

        if (Click.WasPressedThisFrame) Click.RaisePerformed();
        if (Click.WasReleasedThisFrame) Click.RaiseCanceled();
    }

    private static bool Contains(IReadOnlyCollection<Key> keys, Key key)
    {
        if (keys is HashSet<Key> set) return set.Contains(key);
        foreach (var k in keys)
        {
            if (k == key) return true;
        }
        return false;
    }
}
