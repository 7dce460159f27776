using Ludix.Scenes;
namespace Ludix.Core;

/// <summary>
/// A named scene object: an active flag, a transform in a hierarchy, and components with a lifecycle.
/// Objects belong to the active scene when created and are destroyed with it unless marked to survive loads.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object in the active scene, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, static owner => new Transform(owner)) { }

    /// <summary>Creates an object whose transform is made by <paramref name="createTransform"/> (the UI's rectangles).</summary>
    internal GameObject(string name, Transform? parent, Func<GameObject, Transform> createTransform)
    {
        Name = name;
        var engine = Engine.Current;
        Scene = engine.Scenes.ActiveScene;
        Transform = createTransform(this);
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>True once the object has been destroyed; it must not be used any more.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to <see cref="Destroy(GameObject)"/> until the end of the frame destroys it.</summary>
    public bool IsDestroying { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = active;
        OnHierarchyActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        Engine.Current.Components.OnAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>Finds an active object by name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindActive(name);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed || gameObject.IsDestroying) return;
        gameObject.IsDestroying = true;
        Engine.Current.QueueDestroy(gameObject);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Engine.Current.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        gameObject.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        var survivors = Engine.Current.Scenes.SurvivorScene;
        if (root.Scene == survivors) return;
        root.Scene.RemoveRoot(root);
        survivors.AddRoot(root);
        root.MoveToScene(survivors);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void OnHierarchyActiveChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        var lifecycle = Engine.Current.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (active) lifecycle.OnObjectActivated(components[i]);
            else lifecycle.OnObjectDeactivated(components[i]);
        }
        foreach (var child in Transform.Children.ToArray())
        {
            // A child whose own flag is off was inactive before and stays so.
            if (child.GameObject.activeSelf) child.GameObject.PropagateActive(active);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        var lifecycle = Engine.Current.Components;
        var wasActive = ActiveInHierarchy;
        foreach (var c in components.ToArray()) lifecycle.DestroyComponent(c, wasActive);
        components.Clear();
        IsDestroyed = true;
        IsDestroying = false;
        if (Transform.Parent != null) Transform.Parent.DetachChild(Transform);
        else Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;
}
