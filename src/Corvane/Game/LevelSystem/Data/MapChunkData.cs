using System.Numerics;
using Ludix.Rendering;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// One chunk template of the adventure map: a landscape strip of the reference width and its own height, with the
/// level buttons along its path (reference units, x from the strip's centre, y from its bottom, in path order).
/// </summary>
public sealed class MapChunkData
{
    /// <summary>The width every chunk is authored at; a chunk is scaled to the map's visible width.</summary>
    public const float REFERENCE_WIDTH = 1080f;

    public string name = "chunk";

    public MapTheme theme = MapTheme.Meadow;

    /// <summary>The strip's height at the reference width.</summary>
    public float height = 2000f;

    /// <summary>The level buttons' centres, in path order.</summary>
    public Vector2[] levels = Array.Empty<Vector2>();

    /// <summary>The painted background, made once per template on first use (the content object lives as long as the run).</summary>
    internal Sprite? background;
}
