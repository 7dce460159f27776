using System.Numerics;
using Corvane.Modules.Session;
using Ludix.InputSystem;
using Ludix.Rendering;

namespace Corvane.Game.Controllers;

/// <summary>
/// The game's view of the pointer: the engine's "Click" action (pressed or released this frame, held) and its "Point"
/// action (the pointer in window pixels from the top-left), with the pointer projected into the world by the main camera.
/// </summary>
public static class InputController
{
    public const string CLICK_ACTION = "Click";
    public const string POINT_ACTION = "Point";

    public static InputAction ClickAction => Actions.Click;

    public static InputAction PointAction => Actions.Point;

    public static bool ClickPressedThisFrame => ClickAction.WasPressedThisFrame;

    public static bool ClickReleasedThisFrame => ClickAction.WasReleasedThisFrame;

    public static bool IsClickHeld => ClickAction.IsPressed;

    /// <summary>The pointer in window pixels from the top-left.</summary>
    public static Vector2 PointerPosition => PointAction.ReadVector2();

    /// <summary>The pointer as a world point of the main camera's plane; the origin without a camera.</summary>
    public static Vector3 PointerWorldPosition => Camera.Main is { } camera ? camera.ScreenToWorldPoint(PointerPosition) : Vector3.Zero;

    /// <summary>Forgets the cached actions, so a new engine's input is looked up again.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<PointerActions>();

    private static PointerActions Actions => GameSession.Current.Get<PointerActions>();
}
