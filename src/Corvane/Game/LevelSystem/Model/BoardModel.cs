using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Corvane.Game.LevelSystem.Model;

/// <summary>
/// Which cells of a board hold a block, for boards of 1 to 16 cells on a side: one bit mask per row (bit x for column
/// x, row 0 at the bottom) and, kept in step with it, one per column (bit y for row y), so a fit is one AND per figure
/// row and a full line is one compare. Holds the board's rules on occupancy: the fit test, placing a figure, finding
/// the full rows and columns, and clearing them. The play rules, the dealer and the autoplay work on it; the scene's
/// cells only draw it.
/// </summary>
public sealed class BoardModel
{
    public const int MAX_SIDE = 16;

    private readonly uint[] rows;
    private readonly uint[] columns;
    private readonly uint fullRow;
    private readonly uint fullColumn;

    /// <summary>An empty board; both sides must lie in 1 to <see cref="MAX_SIDE"/>.</summary>
    public BoardModel(int width, int height)
    {
        if (width < 1 || height < 1 || width > MAX_SIDE || height > MAX_SIDE)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A board is 1 to {MAX_SIDE} cells on a side; {width} x {height} was asked for.");
        }
        Width = width;
        Height = height;
        rows = new uint[height];
        columns = new uint[width];
        fullRow = LineMask(width);
        fullColumn = LineMask(height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The bits of a full row (one per column).</summary>
    public uint FullRow => fullRow;

    /// <summary>The bits of a full column (one per row).</summary>
    public uint FullColumn => fullColumn;

    /// <summary>The number of occupied cells.</summary>
    public int OccupiedCount
    {
        get
        {
            var count = 0;
            foreach (var row in rows) count += BitOperations.PopCount(row);
            return count;
        }
    }

    /// <summary>Whether cell (x, y) holds a block; setting it places or removes one block.</summary>
    public bool this[int x, int y]
    {
        get
        {
            CheckCell(x, y);
            return (rows[y] & (1u << x)) != 0;
        }
        set
        {
            CheckCell(x, y);
            if (value)
            {
                rows[y] |= 1u << x;
                columns[x] |= 1u << y;
            }
            else
            {
                rows[y] &= ~(1u << x);
                columns[x] &= ~(1u << y);
            }
        }
    }

    /// <summary>The bits of the occupied cells of row y.</summary>
    public uint Row(int y) => rows[y];

    /// <summary>The bits of the occupied cells of column x.</summary>
    public uint Column(int x) => columns[x];

    public bool IsRowFull(int y) => rows[y] == fullRow;

    public bool IsColumnFull(int x) => columns[x] == fullColumn;

    /// <summary>Empties every cell.</summary>
    public void Clear()
    {
        Array.Clear(rows);
        Array.Clear(columns);
    }

    /// <summary>Takes over the occupancy of a board of the same size (lets a caller simulate on a reused copy).</summary>
    public void CopyFrom(BoardModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException($"Cannot copy a {other.Width} x {other.Height} board into a {Width} x {Height} one.", nameof(other));
        }
        other.rows.AsSpan().CopyTo(rows);
        other.columns.AsSpan().CopyTo(columns);
    }

    public BoardModel Clone()
    {
        var copy = new BoardModel(Width, Height);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>
    /// The fit test: the figure's whole bounding box lies on the board with its cell (0, 0) on (x, y), and none of its
    /// active cells lands on a block. Inactive cells only need to be on the board.
    /// </summary>
    public bool Fits(FigureMask figure, int x, int y)
    {
        if (!BoxOnBoard(figure, x, y)) return false;
        var figureRows = figure.Rows;
        var boardRows = rows.AsSpan(y, figureRows.Length);
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            if ((boardRows[fy] & (figureRows[fy] << x)) != 0) return false;
        }
        return true;
    }

    /// <summary>Whether the figure fits at some position.</summary>
    public bool FitsAnywhere(FigureMask figure)
    {
        for (var y = 0; y <= Height - figure.Height; y++)
        {
            for (var x = 0; x <= Width - figure.Width; x++)
            {
                if (Fits(figure, x, y)) return true;
            }
        }
        return false;
    }

    /// <summary>Places the figure when it fits; false, with nothing changed, when it does not.</summary>
    public bool TryPlace(FigureMask figure, int x, int y)
    {
        if (!Fits(figure, x, y)) return false;
        Write(figure, x, y, true);
        return true;
    }

    /// <summary>
    /// Sets (or empties) every cell under an active figure cell, without the fit test; cells that fall off the board
    /// are skipped. Simulations use it to add a figure and take it away again.
    /// </summary>
    public void Write(FigureMask figure, int x, int y, bool occupied)
    {
        var figureRows = figure.Rows;
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            var by = y + fy;
            if ((uint)by >= (uint)Height) continue;
            var bits = Shift(figureRows[fy], x) & fullRow;
            rows[by] = occupied ? rows[by] | bits : rows[by] & ~bits;
        }
        var figureColumns = figure.Columns;
        for (var fx = 0; fx < figureColumns.Length; fx++)
        {
            var bx = x + fx;
            if ((uint)bx >= (uint)Width) continue;
            var bits = Shift(figureColumns[fx], y) & fullColumn;
            columns[bx] = occupied ? columns[bx] | bits : columns[bx] & ~bits;
        }
    }

    /// <summary>Every full row and every full column of the board as it is; rows and columns are judged on the same state.</summary>
    public BoardLines FindFullLines()
    {
        uint fullRows = 0;
        for (var y = 0; y < Height; y++)
        {
            if (rows[y] == fullRow) fullRows |= 1u << y;
        }
        uint fullColumns = 0;
        for (var x = 0; x < Width; x++)
        {
            if (columns[x] == fullColumn) fullColumns |= 1u << x;
        }
        return new BoardLines(fullRows, fullColumns);
    }

    /// <summary>
    /// The rows and columns that would be full with the figure's active cells added at (x, y) (cells off the board are
    /// ignored); the board itself does not change.
    /// </summary>
    public BoardLines FindFullLinesWith(FigureMask figure, int x, int y)
    {
        var figureRows = figure.Rows;
        uint fullRows = 0;
        for (var by = 0; by < Height; by++)
        {
            var row = rows[by];
            var fy = by - y;
            if ((uint)fy < (uint)figureRows.Length) row |= Shift(figureRows[fy], x) & fullRow;
            if (row == fullRow) fullRows |= 1u << by;
        }
        var figureColumns = figure.Columns;
        uint fullColumns = 0;
        for (var bx = 0; bx < Width; bx++)
        {
            var column = columns[bx];
            var fx = bx - x;
            if ((uint)fx < (uint)figureColumns.Length) column |= Shift(figureColumns[fx], y) & fullColumn;
            if (column == fullColumn) fullColumns |= 1u << bx;
        }
        return new BoardLines(fullRows, fullColumns);
    }

    /// <summary>
    /// Every x at which the figure fits with its cell (0, 0) on row y, as bits (bit x), found for the whole row at once:
    /// one shift and OR per active cell. Zero when the figure's box does not fit on the board at that row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint FittingPositions(FigureMask figure, int y)
    {
        if (y < 0 || y > Height - figure.Height || figure.Width > Width) return 0;
        var figureRows = figure.Rows;
        uint blocked = 0;
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            var row = rows[y + fy];
            if (row == 0) continue;
            var cells = figureRows[fy];
            while (cells != 0)
            {
                blocked |= row >> BitOperations.TrailingZeroCount(cells);
                cells &= cells - 1;
            }
        }
        return ~blocked & LineMask(Width - figure.Width + 1);
    }

    /// <summary>
    /// Every position where the figure fits, rows from the bottom and each row left to right, with the cells of the
    /// figure that the lines it completes would clear; written into <paramref name="placements"/> (room for
    /// width x height entries is always enough). Answers how many were written. The board does not change.
    /// </summary>
    /// <remarks>
    /// A fitting figure never overlaps a block, so a line through it is full exactly when its blocks and the figure's
    /// cells on it add up to the line's length. Which of the figure's rows are completed therefore depends only on the
    /// row it sits at and is worked out once per row; the fits of a whole row come from <see cref="FittingPositions"/>.
    /// </remarks>
    public int FindPlacements(FigureMask figure, Span<FigurePlacement> placements)
    {
        var maxY = Height - figure.Height;
        if (maxY < 0 || figure.Width > Width) return 0;
        var figureRows = figure.Rows;
        var figureColumns = figure.Columns;
        // Columns that lack more cells than the figure is high can never be completed by it.
        uint reachableColumns = 0;
        for (var bx = 0; bx < Width; bx++)
        {
            if (BitOperations.PopCount(columns[bx]) + figure.Height >= Height) reachableColumns |= 1u << bx;
        }
        var figureSpan = LineMask(figure.Width);
        var count = 0;
        for (var y = 0; y <= maxY; y++)
        {
            var fitting = FittingPositions(figure, y);
            if (fitting == 0) continue;
            uint completedRows = 0;
            for (var fy = 0; fy < figureRows.Length; fy++)
            {
                if (BitOperations.PopCount(rows[y + fy]) + BitOperations.PopCount(figureRows[fy]) == Width) completedRows |= 1u << fy;
            }
            while (fitting != 0)
            {
                var x = BitOperations.TrailingZeroCount(fitting);
                fitting &= fitting - 1;
                uint completedColumns = 0;
                if (((reachableColumns >> x) & figureSpan) != 0)
                {
                    for (var fx = 0; fx < figureColumns.Length; fx++)
                    {
                        if (BitOperations.PopCount(columns[x + fx]) + BitOperations.PopCount(figureColumns[fx]) == Height) completedColumns |= 1u << fx;
                    }
                }
                var cleared = (completedRows | completedColumns) == 0 ? 0 : OwnCellsOnLines(figureRows, completedRows, completedColumns);
                placements[count++] = new FigurePlacement(x, y, cleared);
            }
        }
        return count;
    }

    /// <summary>
    /// The fit test and, when the figure fits, how many of its own active cells would lie on a full row or column once
    /// it is placed (a cell on both counts once). The board does not change.
    /// </summary>
    public bool TryCountClearedCells(FigureMask figure, int x, int y, out int clearedCells)
    {
        if (!Fits(figure, x, y))
        {
            clearedCells = 0;
            return false;
        }
        clearedCells = CountClearedCells(figure, x, y);
        return true;
    }

    private int CountClearedCells(FigureMask figure, int x, int y)
    {
        var figureRows = figure.Rows;
        uint fullRows = 0;
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            if ((rows[y + fy] | (figureRows[fy] << x)) == fullRow) fullRows |= 1u << fy;
        }
        var figureColumns = figure.Columns;
        uint fullColumns = 0;
        for (var fx = 0; fx < figureColumns.Length; fx++)
        {
            if ((columns[x + fx] | (figureColumns[fx] << y)) == fullColumn) fullColumns |= 1u << fx;
        }
        return (fullRows | fullColumns) == 0 ? 0 : OwnCellsOnLines(figureRows, fullRows, fullColumns);
    }

    /// <summary>The figure's cells on its completed rows (bits by figure row) or completed columns (bits by figure column), each once.</summary>
    private static int OwnCellsOnLines(ReadOnlySpan<uint> figureRows, uint completedRows, uint completedColumns)
    {
        var count = 0;
        for (var fy = 0; fy < figureRows.Length; fy++)
        {
            count += BitOperations.PopCount((completedRows & (1u << fy)) != 0 ? figureRows[fy] : figureRows[fy] & completedColumns);
        }
        return count;
    }

    /// <summary>Empties every cell of the lines, all at once (a cell where a row crosses a column is emptied once).</summary>
    public void ClearLines(BoardLines lines)
    {
        var keepInRow = ~lines.Columns;
        var keepInColumn = ~lines.Rows;
        for (var y = 0; y < Height; y++) rows[y] = lines.HasRow(y) ? 0 : rows[y] & keepInRow;
        for (var x = 0; x < Width; x++) columns[x] = lines.HasColumn(x) ? 0 : columns[x] & keepInColumn;
    }

    /// <summary>The rows top first, 'X' for a block and '.' for an empty cell, separated by '/'.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Height * (Width + 1));
        for (var y = Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < Width; x++) text.Append((rows[y] & (1u << x)) != 0 ? 'X' : '.');
            if (y > 0) text.Append('/');
        }
        return text.ToString();
    }

    /// <summary>The bits of a line of that many cells.</summary>
    internal static uint LineMask(int length) => length >= 32 ? uint.MaxValue : (1u << length) - 1;

    private bool BoxOnBoard(FigureMask figure, int x, int y) =>
        x >= 0 && y >= 0 && x <= Width - figure.Width && y <= Height - figure.Height;

    private void CheckCell(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {y}) is not on the {Width} x {Height} board.");
        }
    }

    private static uint Shift(uint bits, int by) => by switch
    {
        >= 32 or <= -32 => 0,
        >= 0 => bits << by,
        _ => bits >> -by,
    };
}
