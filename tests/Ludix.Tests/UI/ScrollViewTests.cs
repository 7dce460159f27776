/*
 * Checks a masked scrolling list: what it draws, which rows take clicks, and how it answers drags,
 * the wheel and its own edges. Build makes the viewport, the content and one button per row, and
 * returns them together in a List. Click and Drag play pointer gestures with a frame after each
 * step, and RowCentre gives the window points to aim at. A frame has to run after Build so that
 * the content gets its height before anything scrolls.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;
using Ludix.UI;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ScrollViewTests
{
    // The viewport is 400 × 400 pixels with its centre at (540, 960): window rows 760 to 1160.
    private static readonly Vector2 viewCentre = new(540f, 960f);
    /// <summary>
    /// Row height in pixels. Four rows fill the 400 view, and the default 20 rows make 2000 of
    /// content, which leaves 1600 to scroll.
    /// </summary>
    private const float ROW = 100f;

    private sealed class List
    {
        public required ScrollRect Scroll;
        public required RectTransform Content;
        public required List<int> Clicks;
        public required Button[] Rows;
    }

    private static List Build(int rows = 20)
    {
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Box("View", canvas.Transform, viewCentre, new Vector2(400f, 400f));
        view.Color = Color.Black;
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        // The content is as wide as the view and hangs from its top edge, so its anchored y is the
        // distance scrolled: 0 at the top, growing as the list moves up.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Zero adds nothing to the width spanned by the anchors; the height comes from the layout
        // group fitting it to the rows.
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitHeightToContent = true;
        var clicks = new List<int>();
        var buttons = new Button[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = GameObject.CreateUI("Row " + i, content);
            row.RectTransform!.SizeDelta = new Vector2(400f, ROW);
            row.AddComponent<Image>().Color = new Color(1f, i / (float)rows, 0f, 1f);
            // Each listener needs its own copy: a for loop has one variable for all its rounds, so
            // capturing i would make every row report the final count.
            var index = i;
            buttons[i] = row.AddComponent<Button>();
            buttons[i].OnClick.AddListener(() => clicks.Add(index));
        }
        scroll.Content = content;
        return new List { Scroll = scroll, Content = content, Clicks = clicks, Rows = buttons };
    }

    /// <summary>The window point of a row's centre while the list is at the top and has scrolled by the offset.</summary>
    private static Vector2 RowCentre(int row, float scrolled = 0f) => new(540f, 760f + ROW * (row + 0.5f) - scrolled);

    /// <summary>
    /// The frame between press and release lets the host handle them as separate steps.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.PressPointer(at);
        host.RunFrames(1);
        host.ReleasePointer(at);
        host.RunFrames(1);
    }

    /// <summary>
    /// Moves one equal step per frame, so the number of steps sets the speed: 300 pixels in 10
    /// steps is 30 per frame. The release comes at the end point, where the last move already put
    /// the pointer.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps)
    {
        host.PressPointer(from);
        host.RunFrames(1);
        for (var i = 1; i <= steps; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.RunFrames(1);
        }
        host.ReleasePointer(to);
        host.RunFrames(1);
    }

    [Fact]
    public void A_scrolled_list_draws_only_inside_its_viewport_and_takes_clicks_only_there()
    {
        using var host = new HeadlessHost();
        var list = Build();
        host.RunFrames(1);
        // 1 means the top, so 0.5 leaves half of the 1600 range scrolled. The new position can be
        // read at once, with no frame in between.
        list.Scroll.VerticalNormalizedPosition = 0.5f;
        // Content 2000 tall in a 400 view: half way is 800 scrolled, rows 8 to 11 show.
        Assert.Equal(800f, list.Content.AnchoredPosition.Y, 2);

        var renderer = new SceneRenderer();
        renderer.Build();
        var commands = renderer.DrawList.Commands.ToArray();
        // FindIndex returns -1 when there is no clip, so that is checked before the index is used.
        var clip = Array.FindIndex(commands, c => c.Kind == DrawCommandKind.Clip);
        Assert.True(clip >= 0, "the viewport sets a clip");
        Assert.Equal(new Vector2(340f, 760f), commands[clip].Position);
        Assert.Equal(new Vector2(400f, 400f), commands[clip].ClipSize);
        // The end of a clip is itself a clip command, marked by a negative width. Being last, it
        // shows that nothing in the viewport's tree is drawn outside the clip.
        Assert.Equal(DrawCommandKind.Clip, commands[^1].Kind);
        Assert.True(commands[^1].ClipSize.X < 0f, "the clip ends after the viewport's tree");
        // The viewport and the four rows it shows; the sixteen rows out of view are not drawn at all.
        var quads = 0;
        // A quad is six vertices. Summing vertices instead of commands keeps the count right when
        // several quads share one command.
        foreach (var c in commands) quads += c.Kind == DrawCommandKind.Triangles ? c.VertexCount / 6 : 0;
        Assert.Equal(5, quads);

        // Row 4 lies above the view now and row 13 below it: a press where they would be reaches neither.
        Click(host, RowCentre(4, 800f));
        Click(host, RowCentre(13, 800f));
        // Row 9's centre is at 760 + 950 - 800 = 910, inside the viewport's 760 to 1160. Rows 4
        // and 13 come out at 410 and 1310, both outside.
        Click(host, RowCentre(9, 800f));
        Assert.Equal(new[] { 9 }, list.Clicks);
    }

    [Fact]
    public void A_drag_moves_the_list_glides_on_after_release_and_never_clicks_the_row_it_started_on()
    {
        using var host = new HeadlessHost();
        var list = Build();
        host.RunFrames(1);

        // Window y grows downwards, so subtracting 300 drags up and scrolls the list on. The path
        // from 1110 to 810 stays inside the viewport.
        Drag(host, RowCentre(3), RowCentre(3) - new Vector2(0f, 300f), steps: 10);
        var released = list.Content.AnchoredPosition.Y;
        Assert.InRange(released, 280f, 320f);
        Assert.Empty(list.Clicks);
        Assert.True(list.Scroll.Velocity.Y > 100f, $"the glide starts at the drag's speed (was {list.Scroll.Velocity.Y})");

        host.Advance(0.5f);
        var gliding = list.Content.AnchoredPosition.Y;
        Assert.True(gliding > released + 20f, "the list glides on after the pointer lets go");
        host.Advance(5f);
        // The glide has to end at exactly zero speed, not just slow down; otherwise the exact
        // comparison of positions a second later would fail.
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        var stopped = list.Content.AnchoredPosition.Y;
        host.Advance(1f);
        Assert.Equal(stopped, list.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Pulled_past_its_top_the_list_stretches_less_than_the_pointer_and_springs_back()
    {
        using var host = new HeadlessHost();
        var list = Build();
        host.RunFrames(1);

        host.PressPointer(RowCentre(1));
        host.RunFrames(1);
        // Pulls down 300 in all, from 910 to 1210. The last two steps are below the viewport's
        // edge at 1160 with the pointer still held.
        for (var i = 1; i <= 10; i++)
        {
            host.MovePointer(RowCentre(1) + new Vector2(0f, 30f * i));
            host.RunFrames(1);
        }
        var stretched = list.Content.AnchoredPosition.Y;
        // A negative offset is past the top. The range demands some stretch, but less than the 300
        // the pointer travelled.
        Assert.InRange(stretched, -299f, -10f);
        host.ReleasePointer();
        host.Advance(1f);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// Three notches down give 180, so a notch is 60. Scrolling up from the top ends at 0, and 100
    /// notches would be 6000 but stop at the end of the range, 2000 - 400 = 1600.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovementType.Elastic, -3f, 180f)]
    [InlineData(ScrollMovementType.Elastic, 2f, 0f)]
    [InlineData(ScrollMovementType.Clamped, -100f, 1600f)]
    public void The_wheel_scrolls_by_notches_and_stops_at_the_edges(ScrollMovementType movement, float notches, float expected)
    {
        using var host = new HeadlessHost();
        var list = Build();
        list.Scroll.MovementType = movement;
        host.RunFrames(1);
        // The pointer goes over the viewport first, so the wheel has the list under it.
        host.MovePointer(viewCentre);
        host.Scroll(new Vector2(0f, notches));
        host.RunFrames(1);
        host.Advance(1f);
        Assert.Equal(expected, list.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_short_list_stays_at_the_top()
    {
        using var host = new HeadlessHost();
        // Two rows are 200 tall in a view of 400, so there is no distance to scroll. The list must
        // return to the top after the drag, and its normalized position must still read exactly 1.
        var list = Build(rows: 2);
        host.RunFrames(1);
        Drag(host, RowCentre(0), RowCentre(0) - new Vector2(0f, 200f), steps: 5);
        host.Advance(1f);
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition);
    }
}
