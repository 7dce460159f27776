using System.Numerics;
using System.Runtime.CompilerServices;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;

namespace Ludix.UI;

/// <summary>
/// Walks the UI: lays out the canvases (anchors, layout groups) when something that affects layout changed, orders
/// them, and either draws their graphics into a draw list or ray casts a point against them, both limited by the
/// masks above each graphic. Each engine's one instance reuses its buffers, so neither allocates.
/// </summary>
internal sealed class UIPass
{
    /// <summary>Layout passes a single preparation may run while groups settle (nested groups that fit their content).</summary>
    private const int MAX_SETTLE_PASSES = 4;

    /// <summary>The running engine's pass.</summary>
    public static UIPass Current => Engine.Current.UI;

    private readonly List<Canvas> roots = new();
    private readonly List<Unit> units = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Unit> unitOrder = CompareUnits;
    private readonly List<Graphic> hits = new();
    private DrawList? drawList;
    private Matrix3x2 toPixels;
    private Vector2 rayPoint;
    private bool casting;
    private long signature;
    private long laidOutSignature = -1;
    private int layoutVersion;
    private int laidOutVersion = -1;

    /// <summary>Counts a change to a layout input that the tree does not show (a rectangle, layout or text setting).</summary>
    public void LayoutInputChanged() => layoutVersion++;

    /// <summary>How many times the UI was laid out (each preparation that found a change counts once).</summary>
    public int LayoutCount { get; private set; }

    private struct Context
    {
        public Matrix3x2 Matrix;
        public float Alpha;
        public bool BlocksRaycasts;
        public bool TakesInput;
        public bool HasClip;

        /// <summary>The clip rectangle in UI space (play-area pixels, y up).</summary>
        public Vector2 ClipMin;
        public Vector2 ClipMax;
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

    /// <summary>Finds the drawing units in order, laying every canvas out first when the tree or a layout input changed.</summary>
    public void Prepare()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        SceneWalker.CollectRootCanvases(roots);
        if (NeedsLayout(w, h))
        {
            for (var pass = 0; pass < MAX_SETTLE_PASSES; pass++)
            {
                var version = layoutVersion;
                for (var i = 0; i < roots.Count; i++) LayOut(roots[i].GameObject, isRoot: true, roots[i].ScaleFactor, w, h);
                if (layoutVersion == version) break;
            }
            laidOutVersion = layoutVersion;
            laidOutSignature = signature;
            LayoutCount++;
        }
        units.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            var unit = new Unit { Canvas = canvas, IsRoot = true, Order = canvas.SortingOrder, Creation = canvas.CreationIndex };
            unit.Parent = new Context { Matrix = Matrix3x2.Identity, Alpha = 1f, BlocksRaycasts = true, TakesInput = true };
            units.Add(unit);
            Discover(canvas.GameObject, unit.Parent, isUnitStart: true, isRoot: true, canvas.ScaleFactor);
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

    /// <summary>Whether the tree (objects, their order, activity and components), the screen, a canvas scale or a layout input changed since the last layout.</summary>
    private bool NeedsLayout(int w, int h)
    {
        signature = 17;
        Mix(w);
        Mix(h);
        for (var i = 0; i < roots.Count; i++)
        {
            Mix(BitConverter.SingleToInt32Bits(roots[i].ScaleFactor));
            MixTree(roots[i].GameObject);
        }
        return signature != laidOutSignature || layoutVersion != laidOutVersion;
    }

    private void MixTree(GameObject gameObject)
    {
        Mix(RuntimeHelpers.GetHashCode(gameObject));
        Mix(gameObject.ActiveSelf ? gameObject.Components.Count : -1);
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var children = gameObject.Transform.Children;
        Mix(children.Count);
        for (var i = 0; i < children.Count; i++) MixTree(children[i].GameObject);
    }

    private void Mix(int value) => signature = unchecked(signature * 1_000_003L + value);

    private static void LayOut(GameObject gameObject, bool isRoot, float rootScale, int w, int h)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var self = gameObject.RectTransform;
        if (isRoot) self?.DriveAsCanvas(new Vector2(w / rootScale, h / rootScale), rootScale, w, h);
        LayoutGroup? group = null;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { Enabled: false }) return;
            if (components[i] is LayoutGroup { Enabled: true } g) group = g;
        }
        if (group != null && self != null) group.Apply(self);
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (self != null && child is RectTransform rect) rect.ApplyLayout(self.Size, self.Pivot);
            LayOut(child.GameObject, isRoot: false, rootScale, w, h);
        }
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
        var ctx = Enter(gameObject, parent, isUnitStart, isRoot, rootScale, out var skip, out var deferred);
        if (skip) return;
        if (deferred != null)
        {
            // Its tree is drawn in its own unit, with the context it inherits here.
            units.Add(new Unit { Canvas = deferred, Parent = parent, Order = deferred.SortingOrder, Creation = deferred.CreationIndex });
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) Discover(children[i].GameObject, ctx, isUnitStart: false, isRoot: false, rootScale);
    }

    private void Walk(GameObject gameObject, Context parent, bool isUnitStart, bool isRoot, float rootScale)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var ctx = Enter(gameObject, parent, isUnitStart, isRoot, rootScale, out var skip, out var deferred);
        if (skip || deferred != null) return;
        var rect = gameObject.RectTransform;
        var clips = !casting && ctx.HasClip && (isUnitStart || !parent.HasClip || ctx.ClipMin != parent.ClipMin || ctx.ClipMax != parent.ClipMax);
        if (clips) drawList!.PushClip(new Vector2(ctx.ClipMin.X, Screen.Height - ctx.ClipMax.Y), ctx.ClipMax - ctx.ClipMin);
        if (rect != null)
        {
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                var (min, size) = rect.Rect;
                if (casting) Cast(g, ctx, min, min + size);
                else if (ctx.Alpha > 0f && !OutsideClip(ctx, min, min + size)) g.Populate(drawList!, ctx.Matrix * toPixels, min, min + size, ctx.Alpha);
            }
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject, ctx, isUnitStart: false, isRoot: false, rootScale);
        if (clips) drawList!.PopClip();
    }

    /// <summary>The context of an object's subtree: its matrix, the canvas groups, receivers, canvases and masks on it.</summary>
    private static Context Enter(GameObject gameObject, Context parent, bool isUnitStart, bool isRoot, float rootScale, out bool skip, out Canvas? deferred)
    {
        skip = false;
        deferred = null;
        var masks = false;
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
                case RectMask2D mask when mask.Enabled:
                    masks = true;
                    break;
            }
        }
        if (masks && gameObject.RectTransform is { } rect) Clip(ref ctx, rect);
        return ctx;
    }

    /// <summary>Narrows the context's clip to the rectangle's bounds in UI space.</summary>
    private static void Clip(ref Context ctx, RectTransform rect)
    {
        var (min, size) = rect.Rect;
        Bounds(ctx.Matrix, min, min + size, out var lo, out var hi);
        if (ctx.HasClip)
        {
            lo = Vector2.Max(lo, ctx.ClipMin);
            hi = Vector2.Max(lo, Vector2.Min(hi, ctx.ClipMax));
        }
        ctx.HasClip = true;
        ctx.ClipMin = lo;
        ctx.ClipMax = hi;
    }

    private static void Bounds(in Matrix3x2 m, Vector2 min, Vector2 max, out Vector2 lo, out Vector2 hi)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    /// <summary>Whether a graphic lies wholly outside its clip, so it need not be drawn at all.</summary>
    private static bool OutsideClip(in Context ctx, Vector2 min, Vector2 max)
    {
        if (!ctx.HasClip) return false;
        Bounds(ctx.Matrix, min, max, out var lo, out var hi);
        return hi.X <= ctx.ClipMin.X || hi.Y <= ctx.ClipMin.Y || lo.X >= ctx.ClipMax.X || lo.Y >= ctx.ClipMax.Y;
    }

    private void Cast(Graphic graphic, in Context ctx, Vector2 min, Vector2 max)
    {
        if (!graphic.RaycastTarget || !ctx.BlocksRaycasts || !ctx.TakesInput) return;
        if (ctx.HasClip && (rayPoint.X < ctx.ClipMin.X || rayPoint.Y < ctx.ClipMin.Y || rayPoint.X > ctx.ClipMax.X || rayPoint.Y > ctx.ClipMax.Y)) return;
        if (!Matrix3x2.Invert(ctx.Matrix, out var inverse)) return;
        var local = Vector2.Transform(rayPoint, inverse);
        if (graphic.HitTest(local, min, max)) hits.Add(graphic);
    }
}
