/*
 * Builds small UI trees under a headless host, runs frames so that the layout groups place their
 * children, and then compares corners and sizes. Group and Child create the rectangles, and
 * TopLeft turns a child's computed rectangle into the top-down coordinates the expectations use.
 * Positions mean something only after a frame has run, since the tests never ask for a layout
 * directly. The last test watches the pass counter of the current UIPass to see which changes
 * cause new work.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.UI;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class LayoutGroupTests
{
    /// <summary>
    /// Anchor and pivot both sit at the parent's top-left corner, and with a single anchor point
    /// SizeDelta is the group's actual size. The canvas is handed out for tests that switch it off
    /// and on.
    /// </summary>
    private static RectTransform Group(out GameObject canvas, Vector2 size)
    {
        canvas = UITestScene.Canvas();
        var group = GameObject.CreateUI("Group", canvas.Transform).RectTransform!;
        group.SetAnchor(new Vector2(0f, 1f));
        group.Pivot = new Vector2(0f, 1f);
        group.SizeDelta = size;
        return group;
    }

    private static RectTransform Child(RectTransform parent, Vector2 size)
    {
        var rect = GameObject.CreateUI("Child", parent).RectTransform!;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A child's top-left corner relative to the group's top-left (x right, y down).</summary>
    private static Vector2 TopLeft(RectTransform child)
    {
        // ComputeRect measures y upwards from the parent's bottom, so the axis is flipped here: a
        // child 100 high with its bottom at 500 in a parent 600 high gives 600 - (500 + 100) = 0,
        // the top edge.
        var (min, size) = child.ComputeRect(((RectTransform)child.Parent!).Size);
        var parentHeight = ((RectTransform)child.Parent!).Size.Y;
        return new Vector2(min.X, parentHeight - (min.Y + size.Y));
    }

    /// <summary>
    /// One step is a cell of 100 plus 10 spacing. Eight children in rows of three put index 7 in
    /// column 1, row 2, at (110, 220). Five in two columns put index 4 in column 0, row 2, at (0,
    /// 220). Five in two rows need three columns, so index 4 lands in column 1, row 1, at (110,
    /// 110).
    /// </summary>
    [Theory]
    // constraint, count, children, the last child's corner, rows
    [InlineData(GridConstraint.Flexible, 0, 8, 110f, 220f, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 5, 0f, 220f, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 5, 110f, 110f, 2)]
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int children, float lastX, float lastY, int rows)
    {
        using var host = new HeadlessHost();
        // 340 wide: three 100 cells with 10 between fit a row.
        var group = Group(out _, new Vector2(340f, 600f));
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 100f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Constraint = constraint;
        // A zero in the data leaves the count at its default, which suits the flexible case.
        if (count > 0) grid.ConstraintCount = count;
        RectTransform? last = null;
        for (var i = 0; i < children; i++) last = Child(group, new Vector2(30f, 30f));
        host.RunFrames(1);

        Assert.Equal(new Vector2(lastX, lastY), TopLeft(last!));
        // The children were made 30 by 30; the grid replaces that with its cell size.
        Assert.Equal(new Vector2(100f, 100f), last!.Size);
        Assert.Equal(rows, grid.Rows);
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_and_shares_the_spare_width_by_flexibility()
    {
        using var host = new HeadlessHost();
        var group = Group(out _, new Vector2(500f, 80f));
        var row = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(10f, 10f, 5f, 5f);
        row.Spacing = 20f;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        var a = Child(group, new Vector2(50f, 10f));
        a.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100f;
        var b = Child(group, new Vector2(50f, 10f));
        var flexible = b.GameObject.AddComponent<LayoutElement>();
        flexible.PreferredWidth = 60f;
        flexible.FlexibleWidth = 1f;
        host.RunFrames(1);

        Assert.Equal(new Vector2(10f, 5f), TopLeft(a));
        // Child a keeps its preferred 100 despite the forced expansion, because b has a
        // flexibility of its own. The height is 80 - 5 - 5 = 70, although the test only turns on
        // control of the width.
        Assert.Equal(new Vector2(100f, 70f), a.Size);
        Assert.Equal(new Vector2(130f, 5f), TopLeft(b));
        // 500 - 20 padding - 20 spacing - 100 = 360 for the flexible child.
        Assert.Equal(new Vector2(360f, 70f), b.Size);
    }

    [Fact]
    public void Layout_runs_only_when_something_that_shapes_it_changed()
    {
        using var host = new HeadlessHost();
        var group = Group(out var canvas, new Vector2(400f, 100f));
        var column = group.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.FitHeightToContent = true;
        var text = GameObject.CreateUI("Text", group).AddComponent<Text>();
        text.Content = "one line";
        var below = Child(group, new Vector2(400f, 50f));
        below.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
        host.RunFrames(2);
        // The baseline is read after two frames, so the first layout is not counted against the
        // changes below.
        var passes = UIPass.Current.LayoutCount;
        var firstTop = TopLeft(below).Y;

        host.RunFrames(10);
        Assert.Equal(passes, UIPass.Current.LayoutCount);

        // Assigning equal text must not mark the layout as changed.
        text.Content = "one line";
        host.RunFrames(2);
        Assert.Equal(passes, UIPass.Current.LayoutCount);

        text.Content = "a text long enough to wrap over several lines at four hundred units wide";
        host.RunFrames(2);
        // Two frames ran but only one pass is added, so a text change settles in a single layout.
        Assert.Equal(passes + 1, UIPass.Current.LayoutCount);
        Assert.True(TopLeft(below).Y > firstTop, "the row below moves down under the taller text");

        // Structure counts too: a new child, a child turned off, a canvas turned back on.
        Child(group, new Vector2(400f, 20f));
        host.RunFrames(1);
        Assert.Equal(passes + 2, UIPass.Current.LayoutCount);
        below.GameObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(passes + 3, UIPass.Current.LayoutCount);
        canvas.GetComponent<Canvas>()!.Enabled = false;
        host.RunFrames(1);
        canvas.GetComponent<Canvas>()!.Enabled = true;
        host.RunFrames(1);
        // Switching the canvas off and on is counted together: 3 passes before, plus 2 over these
        // two frames.
        Assert.Equal(passes + 5, UIPass.Current.LayoutCount);
    }
}
