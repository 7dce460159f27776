using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>The session's persistent root behind <see cref="Initializer"/>'s static members: the running root, its object, transform and settings.</summary>
public sealed class InitializerRoot
{
    public Initializer? Root { get; set; }

    public GameObject? RootObject { get; set; }

    public Transform? RootTransform { get; set; }

    public ProjectInitSettings? Settings { get; set; }
}
