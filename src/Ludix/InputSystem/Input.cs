using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// The input state of the current frame: the "Click" and "Point" actions (mouse or touch), keys and typed text.
/// Hosts feed it once per frame with <see cref="BeginFrame"/>.
/// </summary>
public static class Input
{
    public const string CLICK = "Click";
    public const string POINT = "Point";

    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> pressed = new();
    private static readonly HashSet<Key> released = new();

    public static InputAction Click { get; } = new(CLICK);

    public static InputAction Point { get; } = new(POINT);

    /// <summary>The pointer position in screen pixels, from the top-left.</summary>
    public static Vector2 PointerPosition => Point.Value;

    /// <summary>The mouse wheel's turn this frame in notches (y positive away from the user); hosts set it after <see cref="BeginFrame"/>.</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>Reports this frame's wheel turn (after <see cref="BeginFrame"/>, which clears it).</summary>
    public static void SetScrollDelta(Vector2 delta) => ScrollDelta = float.IsFinite(delta.X) && float.IsFinite(delta.Y) ? delta : Vector2.Zero;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText { get; private set; } = string.Empty;

    public static InputAction? FindAction(string name) => name switch
    {
        CLICK => Click,
        POINT => Point,
        _ => null,
    };

    public static bool GetKey(Key key) => held.Contains(key);

    public static bool GetKeyDown(Key key) => pressed.Contains(key);

    public static bool GetKeyUp(Key key) => released.Contains(key);

    /// <summary>Sets this frame's state from what the host read: pointer, button, keys held and text typed.</summary>
    public static void BeginFrame(Vector2 pointer, bool buttonDown, IReadOnlyCollection<Key> keysHeld, string typedText)
    {
        Point.Value = pointer;
        var was = Click.IsPressed;
        Click.IsPressed = buttonDown;
        Click.WasPressedThisFrame = buttonDown && !was;
        Click.WasReleasedThisFrame = !buttonDown && was;

        pressed.Clear();
        released.Clear();
        foreach (var k in keysHeld)
        {
            if (!held.Contains(k)) pressed.Add(k);
        }
        foreach (var k in held)
        {
            if (!Contains(keysHeld, k)) released.Add(k);
        }
        held.Clear();
        foreach (var k in keysHeld) held.Add(k);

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

    internal static void Reset()
    {
        Point.Value = Vector2.Zero;
        Click.IsPressed = false;
        Click.WasPressedThisFrame = false;
        Click.WasReleasedThisFrame = false;
        Click.ClearListeners();
        Point.ClearListeners();
        held.Clear();
        pressed.Clear();
        released.Clear();
        TypedText = string.Empty;
        ScrollDelta = Vector2.Zero;
    }
}
