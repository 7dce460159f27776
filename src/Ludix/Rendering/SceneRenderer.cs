using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;
using Ludix.UI;

namespace Ludix.Rendering;

/// <summary>
/// Builds each frame's <see cref="DrawList"/>: the world through the main camera (renderers by sorting layer, order,
/// farther z first, then creation order), then the UI canvases above it. A backend draws the list; the headless
/// host can use it as is to check what would be drawn. Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private readonly List<Renderer> renderers = new();
    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Entry> drawOrder = Compare;
    private Entry[] entries = new Entry[256];

    private struct Entry
    {
        public int Layer;
        public int Order;
        public float Z;
        public long Creation;
        public Renderer Renderer;
    }

    private static int Compare(Entry a, Entry b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Creation.CompareTo(b.Creation);
    }

    public DrawList DrawList { get; } = new();

    /// <summary>The world renderers of the last frame, in drawing order.</summary>
    public int SortedCount { get; private set; }

    public Renderer SortedAt(int index) => entries[index].Renderer;

    public void Render(Engine engine) => Build();

    /// <summary>Fills <see cref="DrawList"/> with the current scene.</summary>
    public void Build()
    {
        var camera = Camera.Main;
        DrawList.Reset(Screen.Width, Screen.Height, camera?.BackgroundColor ?? Color.Black);
        SortedCount = 0;
        if (camera != null) DrawWorld(camera);
        UIPass.Current.Draw(DrawList);
    }

    private void DrawWorld(Camera camera)
    {
        SceneWalker.Collect(renderers);
        if (entries.Length < renderers.Count) entries = new Entry[Math.Max(renderers.Count, entries.Length * 2)];
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            entries[n++] = new Entry { Layer = r.SortingLayer, Order = r.SortingOrder, Z = r.Transform.WorldZ, Creation = r.CreationIndex, Renderer = r };
        }
        renderers.Clear();
        entries.AsSpan(0, n).Sort(drawOrder);
        SortedCount = n;
        var worldToPixels = camera.WorldToViewportMatrix;
        for (var i = 0; i < n; i++)
        {
            try
            {
                entries[i].Renderer.Draw(DrawList, worldToPixels);
            }
            catch (Exception e)
            {
                Log.Error($"{entries[i].Renderer.GetType().Name} on '{entries[i].Renderer.Name}' failed to draw: {e.GetType().Name}: {e.Message}");
            }
        }
        // Old entries are cleared so destroyed renderers can be collected.
        for (var i = n; i < entries.Length && entries[i].Renderer != null; i++) entries[i] = default;
    }
}
