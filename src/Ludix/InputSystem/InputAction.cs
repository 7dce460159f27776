using System.Numerics;

namespace Ludix.InputSystem;

/// <summary>
/// A named input action: "Click" is a button (pressed or released this frame, held), "Point" a position
/// in screen pixels from the top-left of the window.
/// </summary>
public sealed class InputAction
{
    internal InputAction(string name) => Name = name;

    public string Name { get; }

    public bool IsPressed { get; internal set; }

    public bool WasPressedThisFrame { get; internal set; }

    public bool WasReleasedThisFrame { get; internal set; }

    public Vector2 Value { get; internal set; }

    public Vector2 ReadVector2() => Value;

    public bool ReadButton() => IsPressed;

    /// <summary>Raised on the frame the button goes down.</summary>
    public event Action<InputAction>? Performed;

    /// <summary>Raised on the frame the button goes up.</summary>
    public event Action<InputAction>? Canceled;

    internal void RaisePerformed() => Performed?.Invoke(this);

    internal void RaiseCanceled() => Canceled?.Invoke(this);

    internal void ClearListeners()
    {
        Performed = null;
        Canceled = null;
    }
}
