using Ludix.InputSystem;

namespace Corvane.Game.Controllers;

/// <summary>The engine's "Click" and "Point" actions as this run looked them up, so a new engine's input is looked up again after a cold start.</summary>
public sealed class PointerActions
{
    private InputAction? click;
    private InputAction? point;

    public InputAction Click => click ??= Input.FindAction(InputController.CLICK_ACTION) ?? throw new InvalidOperationException("The engine has no \"Click\" action.");

    public InputAction Point => point ??= Input.FindAction(InputController.POINT_ACTION) ?? throw new InvalidOperationException("The engine has no \"Point\" action.");
}
