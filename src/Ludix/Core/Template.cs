namespace Ludix.Core;

/// <summary>
/// How one kind of scene object is made: a factory that builds a fresh object (a page, a pooled effect, a list cell)
/// under a parent. Everything made more than once is made by its template, never by copying an object of the scene,
/// so an instance never carries state that another instance picked up while it ran.
/// </summary>
public abstract class Template
{
    protected Template(string name, Type kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
    }

    /// <summary>The name of the objects it builds (pools name their objects after their own name instead).</summary>
    public string Name { get; }

    /// <summary>The type the template answers: a component type on the built object, or <see cref="GameObject"/>.</summary>
    public Type Kind { get; }

    /// <summary>Builds one object under the parent (null: a root of the active scene) and answers it.</summary>
    public abstract GameObject InstantiateObject(Transform? parent);
}
