using System.Numerics;

namespace Ludix.UI;

/// <summary>
/// Places the active children of its object in cells of one size, row by row from the top-left: padding around,
/// spacing between, the block of cells aligned by <see cref="LayoutGroup.ChildAlignment"/>. The column count follows
/// <see cref="Constraint"/>. With <see cref="FitHeightToContent"/> its own height follows the rows (a scrolling grid).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private GridConstraint constraint;
    private int constraintCount = 2;
    private bool fitHeightToContent;

    public Vector2 CellSize
    {
        get => cellSize;
        set => UILayout.Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => UILayout.Set(ref spacing, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => UILayout.Set(ref constraint, value);
    }

    /// <summary>The fixed column or row count (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A grid has at least one column or row.");
            UILayout.Set(ref constraintCount, value);
        }
    }

    public bool FitHeightToContent
    {
        get => fitHeightToContent;
        set => UILayout.Set(ref fitHeightToContent, value);
    }

    /// <summary>The columns of the last layout.</summary>
    public int Columns { get; private set; }

    /// <summary>The rows of the last layout.</summary>
    public int Rows { get; private set; }

    internal override void Apply(RectTransform self)
    {
        var children = self.Children;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (Takes(children[i], out _, out _)) count++;
        }
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (count + constraintCount - 1) / constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((self.Size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
        var rows = count == 0 ? 0 : (count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, Math.Max(count, 1));
        var blockWidth = usedColumns * cellSize.X + Math.Max(0, usedColumns - 1) * spacing.X;
        var blockHeight = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        Columns = columns;
        Rows = rows;
        ContentSize = new Vector2(blockWidth + Padding.Horizontal, blockHeight + Padding.Vertical);
        if (fitHeightToContent && Math.Abs(self.Size.Y - ContentSize.Y) > 0.001f) self.SetSize(new Vector2(self.Size.X, ContentSize.Y));
        var size = self.Size;
        var left = Padding.Left + Align((int)ChildAlignment % 3, size.X - Padding.Horizontal - blockWidth);
        var top = Padding.Top + Align((int)ChildAlignment / 3, size.Y - Padding.Vertical - blockHeight);
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!Takes(children[i], out var rect, out _)) continue;
            var column = index % columns;
            var row = index / columns;
            Place(rect, left + column * (cellSize.X + spacing.X), top + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            index++;
        }
    }
}
