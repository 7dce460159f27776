using System.Numerics;
using Ludix.Core;
using Ludix.InputSystem;

namespace Ludix.UI;

/// <summary>
/// Asks which UI graphics lie under a screen point, so game code can tell whether the pointer is over the UI. With no
/// engine there is no UI: nothing is under any point.
/// </summary>
public static class UIRaycast
{
    /// <summary>
    /// The graphics under a window point (pixels from the top-left) that take ray casts, topmost first. The list is
    /// reused by the next call; copy it to keep it.
    /// </summary>
    public static IReadOnlyList<Graphic> RaycastAll(Vector2 screenPoint) => Engine.CurrentOrNull is { } engine ? engine.UI.Raycast(screenPoint) : Array.Empty<Graphic>();

    /// <summary>The topmost graphic under the point that takes ray casts, or null.</summary>
    public static Graphic? RaycastFirst(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Whether a UI element that takes ray casts is under the point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    /// <summary>Whether a UI element that takes ray casts is under the pointer now.</summary>
    public static bool IsPointerOverUI() => IsPointerOverUI(Input.PointerPosition);
}
