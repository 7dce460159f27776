using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// A synthetic pointer of one engine that its host reads instead of the mouse while it is set: an attract-mode bot or
/// a soak test drives the "Click" and "Point" actions through it, so the game sees exactly the input a player's hand
/// would give. The static <see cref="PointerOverride"/> is its front.
/// </summary>
public sealed class SyntheticPointer
{
    /// <summary>The override is set; hosts take the pointer from it.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Window pixels from the top-left.</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void Set(Vector2 position, bool down)
    {
        Position = position;
        IsDown = down;
        IsActive = true;
    }

    /// <summary>Gives the pointer back to the device.</summary>
    public void Clear()
    {
        IsActive = false;
        IsDown = false;
    }
}
