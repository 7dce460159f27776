using Ludix.Scenes;

namespace Corvane.Modules.Initialization;

/// <summary>
/// One start's loading behind <see cref="GameLoading"/>'s static members: the running loading component, the loading
/// tasks in registration order, the manual-control release, the message shown with the scene's load and that load.
/// </summary>
public sealed class LoadingRun
{
    /// <summary>The running loading component; null once it finished or was destroyed.</summary>
    public GameLoading? Instance { get; set; }

    public List<LoadingTask> Tasks { get; } = new();

    /// <summary>A manually controlled loading screen may hide.</summary>
    public bool IsReadyToHide { get; set; }

    /// <summary>The message shown with the next scene's load progress.</summary>
    public string Message { get; set; } = GameLoading.MESSAGE_LOADING;

    /// <summary>The next scene's load, once started.</summary>
    public SceneLoadOperation? Operation { get; set; }

    /// <summary>Build index of the scene to load after the loading; −1 means the scene after the loading scene.</summary>
    public int SceneBuildIndex { get; set; } = -1;
}
