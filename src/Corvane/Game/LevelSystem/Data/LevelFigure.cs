using Corvane.Game.LevelSystem.Model;
using Ludix.Core;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// One shape of the figure catalogue: a bounding box of cells in row order from the bottom, the number of active
/// cells (its block count), and when it may be dealt (score and level thresholds, weight for perfect placements).
/// </summary>
public sealed class LevelFigure
{
    public Vector2Int size = new(3, 3);

    /// <summary><c>size.X * size.Y</c> cells; the cell (x, y) is <c>points[y * size.X + x]</c>.</summary>
    public PointData[] points = Array.Empty<PointData>();

    /// <summary>The block count; content must keep it equal to the number of active cells (it is never recounted).</summary>
    public int activePoints = -1;

    public int minimumScore;

    public int minimumLevel;

    public int defaultWeight = 1;

    /// <summary>An id for content messages and tools; not part of the rules.</summary>
    public string name = string.Empty;

    private FigureMask? mask;

    public PointData GetPoint(int x, int y) => points[y * size.X + x];

    /// <summary>
    /// The active cells as bit masks for the board model, worked out once. A figure's shape never changes once it is
    /// loaded or cloned, so clones share their figure's mask.
    /// </summary>
    public FigureMask Mask => mask ??= BuildMask();

    public bool IsActive(int x, int y) => points[y * size.X + x].isActive;

    /// <summary>A copy whose cells carry only the active flag: dealt figures never share catalogue cells or special blocks.</summary>
    public LevelFigure Clone()
    {
        var copy = new PointData[points.Length];
        for (var i = 0; i < points.Length; i++) copy[i] = new PointData(points[i].isActive);
        return new LevelFigure
        {
            size = size,
            points = copy,
            activePoints = activePoints,
            minimumScore = minimumScore,
            minimumLevel = minimumLevel,
            defaultWeight = defaultWeight,
            name = name,
            mask = mask,
        };
    }

    /// <summary>Whether the figure fits on the board with its cell (0, 0) on (x, y); a figure larger than the board never does.</summary>
    public bool FitsAt(BoardModel board, int x, int y) =>
        x >= 0 && y >= 0 && size.X <= board.Width - x && size.Y <= board.Height - y && board.Fits(Mask, x, y);

    /// <summary>Whether the figure fits anywhere on the board.</summary>
    public bool FitsAnywhere(BoardModel board) => size.X <= board.Width && size.Y <= board.Height && board.FitsAnywhere(Mask);

    /// <summary>A random active cell without a special block, found by walking the cells cyclically from a random start; null when none.</summary>
    public PointData? GetRegularPoint()
    {
        var n = points.Length;
        if (n == 0) return null;
        var start = RandomSource.Range(0, n);
        for (var i = 0; i < n; i++)
        {
            var point = points[(start + i) % n];
            if (point.isActive && point.specialBlockBehavior == null) return point;
        }
        return null;
    }

    private FigureMask BuildMask()
    {
        if (points.Length != size.X * size.Y)
        {
            throw new InvalidOperationException($"The figure '{this}' has {points.Length} cells for a {size.X} x {size.Y} box.");
        }
        var rows = new uint[Math.Max(size.Y, 0)];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < size.X; x++)
            {
                if (points[y * size.X + x].isActive) rows[y] |= 1u << x;
            }
        }
        return new FigureMask(size.X, size.Y, rows);
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? $"figure {size}" : name;
}
