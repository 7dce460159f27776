using System.Numerics;
using Ludix.Rendering;
using Ludix.UI;

namespace Ludix.Physics;

/// <summary>World ray casts straight into the screen: the colliders under a point, nearest first (smaller z first; among equals, the newest).</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> all = new();
    private static readonly List<Collider2D> found = new();
    private static readonly Comparison<Collider2D> nearestFirst = static (a, b) =>
    {
        var c = a.Transform.WorldZ.CompareTo(b.Transform.WorldZ);
        return c != 0 ? c : b.CreationIndex.CompareTo(a.CreationIndex);
    };

    /// <summary>The colliders under a world point, nearest first. The list is reused by the next call.</summary>
    public static IReadOnlyList<Collider2D> RaycastAll(Vector2 worldPoint)
    {
        SceneWalker.Collect(all);
        found.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled && all[i].OverlapPoint(worldPoint)) found.Add(all[i]);
        }
        all.Clear();
        if (found.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(found).Sort(nearestFirst);
        return found;
    }

    /// <summary>The nearest collider under a world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        var hits = RaycastAll(worldPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>UI first, then the world through the main camera: what a press at this window point (pixels from the top-left) lands on.</summary>
    public static ScreenHit RaycastScreen(Vector2 screenPoint)
    {
        var graphic = UIRaycast.RaycastFirst(screenPoint);
        if (graphic != null) return new ScreenHit(graphic, null);
        var camera = Camera.Main;
        if (camera == null) return default;
        var world = camera.ScreenToWorldPoint(screenPoint);
        return new ScreenHit(null, OverlapPoint(new Vector2(world.X, world.Y)));
    }
}
