namespace Ludix.InputSystem;

/// <summary>Keyboard keys the game uses (desktop shortcuts and text editing).</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F2,
    F3,
    F11,
    F12,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    V,
    C,
    A,
    D,
}
