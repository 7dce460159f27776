using System.Numerics;

namespace Corvane.Game.LevelSystem.Model;

/// <summary>
/// A figure's shape as bit masks: per row of its bounding box (row 0 at the bottom) the bits of its active cells
/// (bit x for column x), and the same per column (bit y for row y). Immutable; up to 16 x 16 cells, like a board.
/// </summary>
public sealed class FigureMask
{
    private readonly uint[] rows;
    private readonly uint[] columns;

    /// <summary>Builds the mask from one bit row per row of the bounding box, bottom row first.</summary>
    public FigureMask(int width, int height, ReadOnlySpan<uint> rowBits)
    {
        if (width < 1 || height < 1 || width > BoardModel.MAX_SIDE || height > BoardModel.MAX_SIDE)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A figure is 1 to {BoardModel.MAX_SIDE} cells on a side; {width} x {height} was given.");
        }
        if (rowBits.Length != height) throw new ArgumentException($"A {width} x {height} figure needs {height} rows of bits, {rowBits.Length} were given.", nameof(rowBits));
        var allowed = BoardModel.LineMask(width);
        rows = new uint[height];
        columns = new uint[width];
        for (var y = 0; y < height; y++)
        {
            var bits = rowBits[y];
            if ((bits & ~allowed) != 0) throw new ArgumentException($"Row {y} of a {width} wide figure has cells beyond its width (bits 0x{bits:X}).", nameof(rowBits));
            rows[y] = bits;
            CellCount += BitOperations.PopCount(bits);
            for (var x = 0; x < width; x++)
            {
                if ((bits & (1u << x)) != 0) columns[x] |= 1u << y;
            }
        }
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The number of active cells.</summary>
    public int CellCount { get; }

    /// <summary>The active cells of each row, bottom row first.</summary>
    public ReadOnlySpan<uint> Rows => rows;

    /// <summary>The active cells of each column, left column first.</summary>
    public ReadOnlySpan<uint> Columns => columns;

    public bool IsActive(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && (rows[y] & (1u << x)) != 0;
}
