using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// One press or release as the window system delivered it: the pointer's button (with where the pointer was) or a key.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, bool Down, Vector2 Position, Key Key)
{
    public static InputEvent Pointer(bool down, Vector2 position) => new(InputEventKind.Pointer, down, position, Key.None);

    public static InputEvent KeyChange(Key key, bool down) => new(InputEventKind.Key, down, Vector2.Zero, key);
}
