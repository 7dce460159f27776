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
}
