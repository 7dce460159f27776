using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A figure's active cells (bottom row first, left to right) and how many of them lie in each row and column.</summary>
internal sealed class FigureShape
{
    private FigureShape(Vector2Int[] cells, int[] rowCounts, int[] columnCounts)
    {
        Cells = cells;
        RowCounts = rowCounts;
        ColumnCounts = columnCounts;
    }

    public Vector2Int[] Cells { get; }

    public int[] RowCounts { get; }

    public int[] ColumnCounts { get; }

    public static FigureShape Of(LevelFigure figure)
    {
        var cells = new List<Vector2Int>();
        var rows = new int[figure.size.Y];
        var columns = new int[figure.size.X];
        for (var y = 0; y < figure.size.Y; y++)
        {
            for (var x = 0; x < figure.size.X; x++)
            {
                if (!figure.IsActive(x, y)) continue;
                cells.Add(new Vector2Int(x, y));
                rows[y]++;
                columns[x]++;
            }
        }
        return new FigureShape(cells.ToArray(), rows, columns);
    }
}
