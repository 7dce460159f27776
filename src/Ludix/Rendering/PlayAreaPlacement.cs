using System.Numerics;
using Ludix.Core;

namespace Ludix.Rendering;

/// <summary>
/// Where one engine's surface sits in its host's window: the play area is <see cref="ScreenSurface.Width"/> ×
/// <see cref="ScreenSurface.Height"/> pixels at <see cref="Origin"/>. A host without a window leaves it at (0, 0).
/// The static <see cref="PlayArea"/> converts with the running engine's.
/// </summary>
public sealed class PlayAreaPlacement
{
    /// <summary>The top-left corner of the play area in window pixels.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Hosts report where the play area starts.</summary>
    public void SetOrigin(int x, int y) => Origin = new Vector2(x, y);
}
