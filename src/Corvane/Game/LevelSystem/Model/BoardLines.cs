using System.Numerics;

namespace Corvane.Game.LevelSystem.Model;

/// <summary>
/// A set of full lines of a board: bit y of <see cref="Rows"/> for row y, bit x of <see cref="Columns"/> for column x.
/// A cell where a row and a column of the set cross belongs to both and is still one cell.
/// </summary>
public readonly record struct BoardLines(uint Rows, uint Columns)
{
    /// <summary>No line at all.</summary>
    public bool IsEmpty => (Rows | Columns) == 0;

    /// <summary>The number of lines: every row plus every column (one combo step each).</summary>
    public int Count => BitOperations.PopCount(Rows) + BitOperations.PopCount(Columns);

    public bool HasRow(int y) => (uint)y < 32 && (Rows & (1u << y)) != 0;

    public bool HasColumn(int x) => (uint)x < 32 && (Columns & (1u << x)) != 0;

    /// <summary>Whether the cell lies on a row or a column of the set.</summary>
    public bool Contains(int x, int y) => HasRow(y) || HasColumn(x);

    /// <summary>
    /// Every cell of the lines once, in the order a board clears them: the top row first, each row left to right.
    /// A struct walk, so a placement's clearing allocates nothing.
    /// </summary>
    public CellWalk CellsTopRowFirst(int width, int height) => new(this, width, height);

    /// <summary>The walk of <see cref="CellsTopRowFirst"/>; usable in <c>foreach</c>.</summary>
    public struct CellWalk
    {
        private readonly uint fullRow;
        private readonly uint columns;
        private readonly uint rows;
        private int y;
        private uint left;

        internal CellWalk(BoardLines lines, int width, int height)
        {
            fullRow = BoardModel.LineMask(width);
            columns = lines.Columns & fullRow;
            rows = lines.Rows & BoardModel.LineMask(height);
            y = height;
            left = 0;
            Current = default;
        }

        public (int X, int Y) Current { get; private set; }

        public readonly CellWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            while (left == 0)
            {
                if (--y < 0) return false;
                left = (rows & (1u << y)) != 0 ? fullRow : columns;
            }
            var x = BitOperations.TrailingZeroCount(left);
            left &= left - 1;
            Current = (x, y);
            return true;
        }
    }
}
