using Ludix.Core;
using Ludix.Scenes;
using Ludix.UI;
namespace Ludix.Rendering;

/// <summary>Walks the active objects of the loaded scenes (surviving objects first), depth-first in hierarchy order, without allocating.</summary>
internal static class SceneWalker
{
    /// <summary>Adds every active, enabled component of type T to the list.</summary>
    public static void Collect<T>(List<T> results) where T : Component
    {
        results.Clear();
        var engine = Engine.CurrentOrNull;
        if (engine == null) return;
        CollectScene(engine.Scenes.SurvivorScene, results);
        CollectScene(engine.Scenes.ActiveScene, results);
    }

    /// <summary>Adds the enabled canvases that have no canvas above them; disabled canvases hide what is under them.</summary>
    public static void CollectRootCanvases(List<Canvas> results)
    {
        results.Clear();
        var engine = Engine.CurrentOrNull;
        if (engine == null) return;
        var roots = engine.Scenes.SurvivorScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i], results);
        roots = engine.Scenes.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i], results);
    }

    private static void CollectScene<T>(Scene scene, List<T> results) where T : Component
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) CollectObject(roots[i], results);
    }

    private static void CollectObject<T>(GameObject gameObject, List<T> results) where T : Component
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && t.Enabled && !t.IsDestroyed) results.Add(t);
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectObject(children[i].GameObject, results);
    }

    private static void FindCanvases(GameObject gameObject, List<Canvas> results)
    {
        if (!gameObject.ActiveSelf || gameObject.IsDestroyed) return;
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            if (canvas.Enabled) results.Add(canvas);
            return;
        }
        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++) FindCanvases(children[i].GameObject, results);
    }
}
