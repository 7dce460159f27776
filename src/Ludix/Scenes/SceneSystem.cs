/*
 * Queues scene loads and carries them out at a fixed point of the frame. Load checks the request
 * against the build list and only enqueues it; ProcessPendingLoads later takes the head of the
 * queue and, when it is due, has Activate swap the active scene. The queue is strictly first in,
 * first out, so a synchronous load waits behind an asynchronous one requested earlier. Name lookup
 * walks the surviving objects and then the active scene.
 */
using Ludix.Core;
using Ludix.Diagnostics;
namespace Ludix.Scenes;

/// <summary>The build list, the active scene, the scene of surviving objects, and pending loads.</summary>
internal sealed class SceneSystem
{
    private readonly List<SceneDefinition> buildList = new();
    private readonly Queue<(SceneLoadOperation Operation, bool Async)> pending = new();

    public SceneSystem()
    {
        ActiveScene = new Scene("(start)", -1);
        SurvivorScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }

    public Scene SurvivorScene { get; }

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    public event Action<Scene>? SceneLoaded;

    public bool IsLoading => pending.Count > 0;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        foreach (var s in scenes)
        {
            if (buildList.Any(b => b.Name == s.Name)) throw new ArgumentException($"Scene '{s.Name}' is in the build list twice.", nameof(scenes));
            buildList.Add(s);
        }
    }

    public SceneLoadOperation Load(string name, bool async) => Enqueue(IndexOf(name), async);

    public SceneLoadOperation Load(int buildIndex, bool async) => Enqueue(buildIndex, async);

    private int IndexOf(string name)
    {
        // Names match exactly, including case; SetBuildList refuses duplicates, so at most one
        // entry can match.
        var index = buildList.FindIndex(s => s.Name == name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it is not in the build list.", nameof(name));
        return index;
    }

    private SceneLoadOperation Enqueue(int buildIndex, bool async)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} couldn't be loaded: the build list has {buildList.Count} scenes.");
        }
        // The operation takes its definition now, so replacing the build list later does not
        // change a load already queued.
        var operation = new SceneLoadOperation(buildList[buildIndex], buildIndex);
        pending.Enqueue((operation, async));
        return operation;
    }

    /// <summary>Advances the first pending load; called once at the end of every frame.</summary>
    public void ProcessPendingLoads()
    {
        if (pending.Count == 0) return;
        var (operation, async) = pending.Peek();
        // An async load spends two calls here, reporting 0.45 and then 0.9, and is activated on
        // the third; a synchronous one is activated on the first call that finds it at the head.
        if (async && operation.Stage < 2)
        {
            operation.Stage++;
            operation.Progress = operation.Stage * 0.45f;
            return;
        }
        // Removed before activation, so a load requested while the scene builds or from
        // SceneLoaded queues up for a later call.
        pending.Dequeue();
        Activate(operation);
    }

    private void Activate(SceneLoadOperation operation)
    {
        // Iterates over a copy because destroying a root may change the scene's own list.
        foreach (var root in ActiveScene.RootObjects.ToArray()) root.DestroyNow();
        // The new scene becomes active before it is built, so code run by the build already sees
        // it as ActiveScene.
        ActiveScene = new Scene(operation.Definition.Name, operation.BuildIndex);
        try
        {
            operation.Definition.Build(ActiveScene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{operation.Definition.Name}' failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        // Reached after a failed build too: the operation still finishes and SceneLoaded still
        // fires, with whatever was built so far.
        operation.Finish();
        SceneLoaded?.Invoke(ActiveScene);
    }

    public GameObject? FindActive(string name) => Find(SurvivorScene, name) ?? Find(ActiveScene, name);

    private static GameObject? Find(Scene scene, string name)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = Find(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject gameObject, string name)
    {
        // An inactive or dying object hides its whole subtree; otherwise the search is
        // depth-first, parent before children.
        if (!gameObject.ActiveInHierarchy || gameObject.IsDestroying) return null;
        if (gameObject.Name == name) return gameObject;
        foreach (var child in gameObject.Transform.Children)
        {
            var found = Find(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
