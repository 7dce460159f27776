using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// A synthetic pointer that hosts read instead of the mouse while it is set: an attract-mode bot or a soak test drives
/// the "Click" and "Point" actions through it, so the game sees exactly the input a player's hand would give.
/// </summary>
public static class PointerOverride
{
    /// <summary>The override is set; hosts take the pointer from it.</summary>
    public static bool IsActive { get; private set; }

    /// <summary>Window pixels from the top-left.</summary>
    public static Vector2 Position { get; private set; }

    public static bool IsDown { get; private set; }

    public static void Set(Vector2 position, bool down)
    {
        Position = position;
        IsDown = down;
        IsActive = true;
    }

    /// <summary>Gives the pointer back to the device.</summary>
    public static void Clear()
    {
        IsActive = false;
        IsDown = false;
    }
}
