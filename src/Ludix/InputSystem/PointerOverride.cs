using System.Numerics;
using Ludix.Core;

namespace Ludix.InputSystem;

/// <summary>
/// The running engine's synthetic pointer (<see cref="InputState.Override"/>), which hosts read instead of the mouse
/// while it is set: an attract-mode bot or a soak test drives the "Click" and "Point" actions through it. With no
/// engine no host reads one: it is never active and setting it does nothing.
/// </summary>
public static class PointerOverride
{
    private static SyntheticPointer? Pointer => Engine.CurrentOrNull?.Input.Override;

    /// <summary>The override is set; hosts take the pointer from it.</summary>
    public static bool IsActive => Pointer?.IsActive ?? false;

    /// <summary>Window pixels from the top-left.</summary>
    public static Vector2 Position => Pointer?.Position ?? Vector2.Zero;

    public static bool IsDown => Pointer?.IsDown ?? false;

    public static void Set(Vector2 position, bool down) => Pointer?.Set(position, down);

    /// <summary>Gives the pointer back to the device.</summary>
    public static void Clear() => Pointer?.Clear();
}
