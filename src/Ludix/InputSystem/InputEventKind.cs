namespace Ludix.InputSystem;

/// <summary>What an <see cref="InputEvent"/> changed.</summary>
public enum InputEventKind
{
    /// <summary>The pointer's button (the "Click" action).</summary>
    Pointer = 0,

    Key = 1,
}
