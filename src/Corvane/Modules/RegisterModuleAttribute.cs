namespace Corvane.Modules;

/// <summary>
/// Marks an init module class for the project's tools: its name in the module list, whether it is a core module and its
/// order there. It has no effect at run time; the order of the configured list is what runs.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegisterModuleAttribute(string path, bool core = false, int order = 0) : Attribute
{
    public string Path { get; } = path;
    public bool Core { get; } = core;
    public int Order { get; } = order;
}
