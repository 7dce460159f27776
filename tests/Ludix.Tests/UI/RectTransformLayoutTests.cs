/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle on screen, also
 * for nested elements under a scaled canvas. Each test sets the properties, forces a canvas update
 * and then reads the world corners, of which 0 is the bottom-left and 2 the top-right. Corners are
 * compared through AssertClose, which allows for float rounding.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.UI;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot sits at its share of the span
    /// plus the anchored position. In the fifth case the span is 1080 wide at y = 1920: the width
    /// is 1080 - 80 = 1000, centred on 540, so 40 to 1040, and the top is 1920 - 120 = 1800 with
    /// the bottom 160 lower. In the last, the anchors span 270 to 810, so the left edge is 275 and
    /// the width 550.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> bottom-left, top-right in play-area pixels (from the bottom-left)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new(440f, 910f), new(640f, 1010f) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new(10f, 20f), new(110f, 70f) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 100f), new(970f, 1810f), new(1070f, 1910f) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f), new(20f, 20f), new(1060f, 1900f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -120f), new(-80f, 160f), new(40f, 1640f), new(1040f, 1800f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 0f), new(5f, 5f), new(10f, 0f), new(275f, 5f), new(825f, 965f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 bottomLeft, Vector2 topRight)
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var rect = GameObject.CreateUI("Element", canvas.Transform).RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchored;
        rect.SizeDelta = sizeDelta;

        Canvas.ForceUpdateCanvases();

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        AssertClose(bottomLeft, new Vector2(corners[0].X, corners[0].Y));
        AssertClose(topRight, new Vector2(corners[2].X, corners[2].Y));
        // Placing the rectangle must not write back into the position it was computed from.
        Assert.Equal(anchored, rect.AnchoredPosition);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_and_moving_the_transform_moves_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(2160f, 3840f);
        var panel = GameObject.CreateUI("Panel", canvas.Transform).RectTransform!;
        panel.SetAnchor(Vector2.Zero);
        panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(400f, 200f);
        panel.AnchoredPosition = new Vector2(100f, 100f);
        var child = GameObject.CreateUI("Child", panel).RectTransform!;
        // Stretched over the panel with no offsets, the child has the panel's rectangle, so its
        // corners test the panel's placement and the nesting together.
        child.Stretch();

        Canvas.ForceUpdateCanvases();
        // In canvas units the panel runs from (100, 100) to (500, 300), which halves to the pixel
        // corners expected below.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // The canvas is 2160 × 3840 units on 1080 × 1920 pixels: half a pixel per unit.
        AssertClose(new Vector2(50f, 50f), new Vector2(corners[0].X, corners[0].Y));
        AssertClose(new Vector2(250f, 150f), new Vector2(corners[2].X, corners[2].Y));

        // The pivot and anchor are both at the bottom-left, so the new anchored position is just
        // the world position divided by the scale: 300 / 0.5 = 600 and 400 / 0.5 = 800. It is read
        // back without another canvas update.
        panel.Position = new Vector3(300f, 400f, 0f);
        Assert.Equal(new Vector2(600f, 800f), panel.AnchoredPosition);
        // Screen points count y from the top, hence 1920 - 410 for a point 10 above the panel's
        // new bottom edge. The x values lie 10 inside and 10 outside its left edge at 300.
        Assert.True(child.ContainsScreenPoint(new Vector2(310f, 1920f - 410f)));
        Assert.False(child.ContainsScreenPoint(new Vector2(290f, 1920f - 410f)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
    }
}
