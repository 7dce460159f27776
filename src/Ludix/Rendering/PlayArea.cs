using System.Numerics;
using Ludix.Core;

namespace Ludix.Rendering;

/// <summary>
/// Where the game's surface sits in the window (<see cref="Engine.PlayArea"/>). Screen coordinates (the "Point" action)
/// are window pixels from the top-left; the play area is <see cref="Screen.Width"/> × <see cref="Screen.Height"/> pixels
/// at <see cref="Origin"/>. The headless host has no window, and with no engine there is none either: the play area is
/// the whole screen at (0, 0).
/// </summary>
public static class PlayArea
{
    /// <summary>The top-left corner of the play area in window pixels.</summary>
    public static Vector2 Origin => Engine.CurrentOrNull?.PlayArea.Origin ?? Vector2.Zero;

    /// <summary>The play area in window pixels.</summary>
    public static PixelRect Rect => new((int)Origin.X, (int)Origin.Y, Screen.Width, Screen.Height);

    /// <summary>Hosts report where the play area starts; with no engine there is nothing to place.</summary>
    public static void SetOrigin(int x, int y) => Engine.CurrentOrNull?.PlayArea.SetOrigin(x, y);

    /// <summary>A window point (pixels from the top-left) as play-area pixels from the top-left.</summary>
    public static Vector2 WindowToPlayArea(Vector2 windowPoint) => windowPoint - Origin;

    /// <summary>A play-area point (pixels from the top-left) as window pixels from the top-left.</summary>
    public static Vector2 PlayAreaToWindow(Vector2 playAreaPoint) => playAreaPoint + Origin;

    /// <summary>A window point as play-area pixels from the bottom-left, the space of screen-space UI.</summary>
    public static Vector2 WindowToUI(Vector2 windowPoint)
    {
        var p = WindowToPlayArea(windowPoint);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>A point of screen-space UI (play-area pixels from the bottom-left) as window pixels from the top-left.</summary>
    public static Vector2 UIToWindow(Vector2 uiPoint) => PlayAreaToWindow(new Vector2(uiPoint.X, Screen.Height - uiPoint.Y));
}
