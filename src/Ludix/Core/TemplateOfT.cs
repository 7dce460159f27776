namespace Ludix.Core;

/// <summary>A template whose factory answers the built object's main component (or the object itself).</summary>
public sealed class Template<T> : Template where T : class
{
    private readonly Func<Transform?, T> build;

    public Template(string name, Func<Transform?, T> build) : base(name, typeof(T))
    {
        if (typeof(T) != typeof(GameObject) && !typeof(Component).IsAssignableFrom(typeof(T)))
        {
            throw new ArgumentException($"A template builds a scene object or a component, not {typeof(T).Name}.", nameof(build));
        }
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Builds one object under the parent and answers its main component.</summary>
    public T Instantiate(Transform? parent)
    {
        var built = build(parent) ?? throw new InvalidOperationException($"The template '{Name}' built nothing.");
        if (parent != null && ObjectOf(built).Transform.Parent != parent) ObjectOf(built).Transform.SetParent(parent);
        return built;
    }

    public override GameObject InstantiateObject(Transform? parent) => ObjectOf(Instantiate(parent));

    private static GameObject ObjectOf(T built) => built as GameObject ?? ((Component)(object)built).GameObject;
}
