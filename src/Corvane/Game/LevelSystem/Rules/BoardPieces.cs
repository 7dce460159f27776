using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The special blocks lying on a board, one slot per cell beside the <see cref="Model.BoardModel"/>'s occupancy: the
/// rules read it to know which pieces a cleared line takes. A cell that is cleared or emptied loses its block.
/// </summary>
public sealed class BoardPieces
{
    private readonly ISpecialBlockBehavior?[] cells;

    public BoardPieces(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"The board {width} x {height} has no cells.");
        Width = width;
        Height = height;
        cells = new ISpecialBlockBehavior?[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The special block on cell (x, y), or null.</summary>
    public ISpecialBlockBehavior? this[int x, int y]
    {
        get => cells[Index(x, y)];
        set => cells[Index(x, y)] = value;
    }

    public void Clear() => Array.Clear(cells);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"The cell ({x}, {y}) is off the {Width} x {Height} board.");
        return y * Width + x;
    }
}
