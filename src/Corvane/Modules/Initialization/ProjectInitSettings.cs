namespace Corvane.Modules.Initialization;

/// <summary>
/// The project's start-up configuration: the init modules, run in list order (the save store before every module that
/// reads saved state), and the address the connectivity check probes.
/// </summary>
public sealed class ProjectInitSettings
{
    public InitModule?[] modules = Array.Empty<InitModule?>();

    /// <summary>The address the connectivity check sends its HEAD request to (empty: none configured).</summary>
    public string connectionProbeUrl = string.Empty;

    /// <summary>The first listed module of type T, or null.</summary>
    public T? GetModule<T>() where T : InitModule
    {
        foreach (var module in modules)
        {
            if (module is T found) return found;
        }
        return null;
    }
}
