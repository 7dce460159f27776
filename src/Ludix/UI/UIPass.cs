using System.Numerics;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;

namespace Ludix.UI;

/// <summary>
/// Walks the UI: lays out the canvases (anchors, layout groups), orders them, and either draws their graphics into
/// a draw list or ray casts a point against them. One shared instance reuses its buffers, so neither allocates.
/// </summary>
internal sealed class UIPass
{
    public static readonly UIPass Shared = new();

    private readonly List<Canvas> roots = new();
    private readonly List<Unit> units = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Unit> unitOrder = CompareUnits;
    private readonly List<Graphic> hits = new();
    private DrawList? drawList;
    private Matrix3x2 toPixels;
    private Vector2 rayPoint;
    private bool casting;

    private struct Context
    {
        public Matrix3x2 Matrix;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool TakesInput;
    }

    /// <summary>A canvas drawn on its own: a root canvas or a nested one that overrides sorting.</summary>
    private struct Unit
    {
        public Canvas Canvas;
        public Context Parent;
        public bool IsRoot;
        public int Order;
        public long Creation;
    }

    private static int CompareUnits(Unit a, Unit b)
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Creation.CompareTo(b.Creation);
    }

    /// <summary>Lays out every canvas and finds the drawing units in order.</summary>
    public void Prepare()
    {
        units.Clear();
        SceneWalker.CollectRootCanvases(roots);
        var w = Screen.Width;
        var h = Screen.Height;
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var scale = canvas.ScaleFactor;
            var rect = canvas.GameObject.RectTransform;
            rect?.DriveAsCanvas(new Vector2(w / scale, h / scale), scale, w, h);
            var unit = new Unit { Canvas = canvas, IsRoot = true, Order = canvas.SortingOrder, Creation = canvas.CreationIndex };
            unit.Parent = new Context { Matrix = Matrix3x2.Identity, Alpha = 1f, BlocksRaycasts = true, TakesInput = true };
            units.Add(unit);
            Discover(canvas.GameObject, unit.Parent, isUnitStart: true, isRoot: true, scale);
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(units).Sort(unitOrder);
    }

    /// <summary>Draws the UI above what the list holds; <paramref name="list"/> is in play-area pixels.</summary>
    public void Draw(DrawList list)
    {
        Prepare();
        drawList = list;
        casting = false;
        // Canvas units (y up from the bottom-left of the play area) to pixels from the top-left.
        toPixels = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(0f, Screen.Height);
        for (var i = 0; i < units.Count; i++) Visit(units[i]);
        drawList = null;
    }

    /// <summary>The graphics under a window point that take ray casts, topmost first (the list is reused).</summary>
    public List<Graphic> Raycast(Vector2 screenPoint)
    {
        Prepare();
        hits.Clear();
        casting = true;
        rayPoint = PlayArea.WindowToUI(screenPoint);
        for (var i = 0; i < units.Count; i++) Visit(units[i]);
        casting = false;
        hits.Reverse();
        return hits;
    }

    private void Visit(in Unit unit)
    {
        var scale = unit.IsRoot ? unit.Canvas.ScaleFactor : 1f;
        Walk(unit.Canvas.GameObject, unit.Parent, isUnitStart: true, isRoot: unit.IsRoot, scale);
    }

    private static Matrix3x2 LocalMatrix(GameObject gameObject, bool isRoot, float rootScale)
    {
        var t = gameObject.Transform;
        if (isRoot)
        {
            return Matrix3x2.CreateScale(rootScale) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
        var m = t.LocalMatrix;
        if (t is RectTransform rect && rect.FeedbackScale != Vector2.One) m = Matrix3x2.CreateScale(rect.FeedbackScale) * m;
        return m;
    }

    private void Discover(GameObject gameObject, Context parent, bool isUnitStart, bool isRoot, float rootScale)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var ctx = Enter(gameObject, parent, isUnitStart, isRoot, rootScale, out var skip, out var deferred, out var group);
        if (skip) return;
        if (deferred != null)
        {
            units.Add(new Unit { Canvas = deferred, Parent = parent, Order = deferred.SortingOrder, Creation = deferred.CreationIndex });
            // Its tree is laid out in its own pass below, with the context it inherits here.
        }
        var self = gameObject.RectTransform;
        if (group != null && self != null) group.Apply(self);
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (self != null && child is RectTransform rect) rect.ApplyLayout(self.Size, self.Pivot);
            Discover(child.GameObject, ctx, isUnitStart: false, isRoot: false, rootScale);
        }
    }

    private void Walk(GameObject gameObject, Context parent, bool isUnitStart, bool isRoot, float rootScale)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var ctx = Enter(gameObject, parent, isUnitStart, isRoot, rootScale, out var skip, out var deferred, out _);
        if (skip || deferred != null) return;
        var rect = gameObject.RectTransform;
        if (rect != null)
        {
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                var (min, size) = rect.Rect;
                if (casting) Cast(g, ctx, min, min + size);
                else if (ctx.Alpha > 0f) g.Populate(drawList!, ctx.Matrix * toPixels, min, min + size, ctx.Alpha);
            }
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, ctx, isUnitStart: false, isRoot: false, rootScale);
    }

    /// <summary>The context of an object's subtree: its matrix and the canvas groups, receivers and canvases on it.</summary>
    private static Context Enter(GameObject gameObject, Context parent, bool isUnitStart, bool isRoot, float rootScale, out bool skip, out Canvas? deferred, out VerticalLayoutGroup? group)
    {
        skip = false;
        deferred = null;
        group = null;
        var ctx = parent;
        ctx.Matrix = LocalMatrix(gameObject, isRoot, rootScale) * parent.Matrix;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas:
                    if (!canvas.Enabled) skip = true;
                    else if (!isUnitStart && canvas.OverrideSorting) deferred = canvas;
                    break;
                case CanvasGroup g when g.Enabled:
                    ctx.Alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    ctx.BlocksRaycasts &= g.BlocksRaycasts;
                    break;
                case GraphicRaycaster receiver:
                    ctx.TakesInput = receiver.Enabled;
                    break;
                case VerticalLayoutGroup layout when layout.Enabled:
                    group = layout;
                    break;
            }
        }
        return ctx;
    }

    private void Cast(Graphic graphic, in Context ctx, Vector2 min, Vector2 max)
    {
        if (!graphic.RaycastTarget || !ctx.BlocksRaycasts || !ctx.TakesInput) return;
        if (!Matrix3x2.Invert(ctx.Matrix, out var inverse)) return;
        var local = Vector2.Transform(rayPoint, inverse);
        if (graphic.HitTest(local, min, max)) hits.Add(graphic);
    }
}
