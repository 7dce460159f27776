/*
 * Checks which graphic or collider a point hits, first among UI canvases and then across UI and
 * the physics world. The scenes stack several objects on the same point, so the answer depends on
 * order, on switches such as an enabled flag, or on depth. No frames are run: the queries have to
 * give the right answer straight after objects are created or changed.
 */
using System.Numerics;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Physics;
using Ludix.Rendering;
using Ludix.UI;

namespace Ludix.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class UIRaycastTests
{
    private static readonly Vector2 centre = new(540f, 960f);

    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_hierarchy()
    {
        using var host = new HeadlessHost();
        var back = UITestScene.Canvas("Back", sortingOrder: 5);
        var front = UITestScene.Canvas("Front", sortingOrder: 10);
        var underBack = UITestScene.Box("UnderBack", back.Transform, centre, new Vector2(300f, 300f));
        var frontFirst = UITestScene.Box("FrontFirst", front.Transform, centre, new Vector2(300f, 300f));
        var frontChild = UITestScene.Box("FrontChild", frontFirst.Transform, Vector2.Zero, new Vector2(50f, 50f));
        // Moves the child to the middle of its parent, so that it lies under the tested point.
        frontChild.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f));
        frontChild.RectTransform.AnchoredPosition = Vector2.Zero;
        // Shifted 100 to the right it still spans 490 to 790, so it covers the tested point as
        // well.
        var frontLast = UITestScene.Box("FrontLast", front.Transform, centre + new Vector2(100f, 0f), new Vector2(300f, 300f));
        UITestScene.Box("Elsewhere", front.Transform, new Vector2(100f, 100f), new Vector2(50f, 50f));

        // The higher canvas order wins first. Within a canvas, later siblings come before earlier
        // ones and a child before its parent; the box elsewhere must not appear.
        var hits = UIRaycast.RaycastAll(centre).Select(g => g.Name).ToArray();

        Assert.Equal(new[] { frontLast.Name, frontChild.Name, frontFirst.Name, underBack.Name }, hits);
        Assert.True(UIRaycast.IsPointerOverUI(centre));
        Assert.False(UIRaycast.IsPointerOverUI(new Vector2(1000f, 1800f)));
    }

    [Fact]
    public void Canvas_groups_receivers_disabled_canvases_and_non_targets_let_the_ray_through()
    {
        using var host = new HeadlessHost();
        var canvas = UITestScene.Canvas();
        var bottom = UITestScene.Box("Bottom", canvas.Transform, centre, new Vector2(400f, 400f));
        var faded = UITestScene.Box("Faded", canvas.Transform, centre, new Vector2(400f, 400f));
        var group = faded.GameObject.AddComponent<CanvasGroup>();
        var label = UITestScene.Box("Label", canvas.Transform, centre, new Vector2(400f, 400f));
        // The label is above the faded box but is not a target, so the ray passes it and finds the
        // faded box once the popup is out of the way.
        label.RaycastTarget = false;
        var page = GameObject.CreateUI("Page", canvas.Transform);
        page.RectTransform!.Stretch();
        var pageCanvas = page.AddComponent<Canvas>();
        var receiver = page.AddComponent<GraphicRaycaster>();
        var popup = UITestScene.Box("Popup", page.Transform, centre, new Vector2(400f, 400f));

        Assert.Equal(popup, UIRaycast.RaycastFirst(centre));
        // The steps build on each other, each taking one more layer away. Switching off the page's
        // receiver removes only the popup on that nested canvas.
        receiver.Enabled = false;
        Assert.Equal(faded, UIRaycast.RaycastFirst(centre));
        group.BlocksRaycasts = false;
        Assert.Equal(bottom, UIRaycast.RaycastFirst(centre));
        // With the receiver back on, only the disabled canvas keeps the popup from being hit.
        receiver.Enabled = true;
        pageCanvas.Enabled = false;
        Assert.Equal(bottom, UIRaycast.RaycastFirst(centre));
        canvas.GetComponent<Canvas>()!.Enabled = false;
        Assert.Null(UIRaycast.RaycastFirst(centre));
    }

    [Fact]
    public void Screen_ray_cast_takes_the_ui_first_then_the_nearest_world_collider()
    {
        using var host = new HeadlessHost();
        // The screen query further down needs a camera to turn a window point into a world point.
        new GameObject("Main Camera").AddComponent<Camera>();
        var far = new GameObject("Far");
        far.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        far.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        var near = new GameObject("Near");
        // The lower z is nearer, so this box comes before the one at z = 5 although it was created
        // later.
        near.Transform.LocalPosition = new Vector3(0.5f, 0f, -1f);
        near.AddComponent<BoxCollider2D>();
        var rotated = new GameObject("Rotated");
        rotated.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        rotated.Transform.LocalRotation = 45f;
        rotated.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);

        Assert.Equal(new[] { "Near", "Far" }, Physics2D.RaycastAll(new Vector2(0.2f, 0f)).Select(c => c.Name).ToArray());
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(-0.8f, 0.8f))?.Name);
        // Turned by 45 degrees, the unit square reaches about 0.707 along the axes, so 0.65 above
        // the centre is inside. At (0.45, 0.45) from the centre, where the unturned square would
        // be hit, the offsets add up to 0.9 and the point is outside.
        Assert.Equal("Rotated", Physics2D.OverlapPoint(new Vector2(3f, 0.65f))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.45f, 0.45f)));

        Assert.Equal("Near", Physics2D.RaycastScreen(centre + new Vector2(20f, 0f)).GameObject?.Name);
        // The button is added only now, so the query above could reach the world; the same area
        // must now report the graphic instead of a collider.
        var canvas = UITestScene.Canvas();
        var button = UITestScene.Box("Button", canvas.Transform, centre, new Vector2(100f, 100f));
        var hit = Physics2D.RaycastScreen(centre);
        Assert.True(hit.IsUI);
        Assert.Equal(button, hit.Graphic);
    }
}
