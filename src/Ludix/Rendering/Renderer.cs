using System.Numerics;
using Ludix.Core;
using Ludix.Rendering.Drawing;

namespace Ludix.Rendering;

/// <summary>
/// Base of everything drawn in the world. The world draws by <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>,
/// then larger z first (farther away), then creation order; only active, enabled renderers draw.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>A named group drawn in the order of the layer list; 0 is the default layer.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Breaks ties in the draw order: earlier renderers draw first (below).</summary>
    internal long CreationIndex { get; } = Engine.CurrentOrNull?.NextCreationIndex() ?? 0;

    /// <summary>Adds this renderer's geometry to the frame; <paramref name="worldToPixels"/> maps world units to play-area pixels.</summary>
    internal virtual void Draw(DrawList list, in Matrix3x2 worldToPixels) { }

    /// <summary>The uniform scale a matrix applies (the length of its x axis).</summary>
    internal static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
}
