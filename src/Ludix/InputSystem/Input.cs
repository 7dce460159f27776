using System.Numerics;
using Ludix.Core;

namespace Ludix.InputSystem;

/// <summary>
/// The input of the running engine's current frame (<see cref="Engine.Input"/>): the "Click" and "Point" actions, keys
/// and typed text. With no engine nothing is held, pressed or typed, <see cref="FindAction"/> finds no action (reading
/// <see cref="Click"/> or <see cref="Point"/> then throws, as there is no action to give), and events queued then are
/// dropped: no frame would ever take them.
/// </summary>
public static class Input
{
    public const string CLICK = "Click";
    public const string POINT = "Point";

    private static InputState? State => Engine.CurrentOrNull?.Input;

    public static InputAction Click => Engine.Current.Input.Click;

    public static InputAction Point => Engine.Current.Input.Point;

    /// <summary>The pointer position in screen pixels, from the top-left.</summary>
    public static Vector2 PointerPosition => State?.PointerPosition ?? Vector2.Zero;

    /// <summary>The mouse wheel's turn this frame in notches (y positive away from the user); hosts set it after <see cref="BeginFrame(Vector2, string)"/>.</summary>
    public static Vector2 ScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    /// <summary>Reports this frame's wheel turn (after <see cref="BeginFrame(Vector2, string)"/>, which clears it).</summary>
    public static void SetScrollDelta(Vector2 delta) => State?.SetScrollDelta(delta);

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText => State?.TypedText ?? string.Empty;

    /// <summary>Presses and releases queued but not yet taken by a frame.</summary>
    public static int PendingEvents => State?.PendingEvents ?? 0;

    public static InputAction? FindAction(string name) => State?.FindAction(name);

    public static bool GetKey(Key key) => State?.GetKey(key) ?? false;

    public static bool GetKeyDown(Key key) => State?.GetKeyDown(key) ?? false;

    public static bool GetKeyUp(Key key) => State?.GetKeyUp(key) ?? false;

    /// <summary>Queues a press or release of the pointer's button at a screen position; one that changes nothing (a second press) is ignored.</summary>
    public static void QueuePointer(bool down, Vector2 position) => State?.QueuePointer(down, position);

    /// <summary>Queues a press or release of a key; one that changes nothing is ignored.</summary>
    public static void QueueKey(Key key, bool down) => State?.QueueKey(key, down);

    /// <summary>Sets this frame's state from what the host read: pointer, button, keys held and text typed.</summary>
    public static void BeginFrame(Vector2 pointer, bool buttonDown, IReadOnlyCollection<Key> keysHeld, string typedText) =>
        Engine.Current.Input.BeginFrame(pointer, buttonDown, keysHeld, typedText);

    /// <summary>Starts a frame from the queued events (<see cref="InputState.BeginFrame(Vector2, string)"/>).</summary>
    public static void BeginFrame(Vector2 pointer, string typedText) => Engine.Current.Input.BeginFrame(pointer, typedText);
}
