using Ludix.Core;
namespace Ludix.Scenes;

/// <summary>Loads scenes of the build list by name or index; a load replaces every object that does not survive loads.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => Engine.Current.Scenes;

    public static Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>The scene that holds the objects kept across loads (their roots are what a restart destroys).</summary>
    public static Scene SurvivorScene => Scenes.SurvivorScene;

    public static int SceneCountInBuildSettings => Scenes.BuildList.Count;

    public static string GetSceneNameByBuildIndex(int index) => Scenes.BuildList[index].Name;

    /// <summary>Raised after a scene has been built (the running engine's event: this front keeps no listener itself).</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public static SceneLoadOperation LoadScene(string name) => Scenes.Load(name, async: false);

    public static SceneLoadOperation LoadScene(int buildIndex) => Scenes.Load(buildIndex, async: false);

    /// <summary>Loads the scene over the next frames, reporting progress.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Scenes.Load(name, async: true);

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Scenes.Load(buildIndex, async: true);
}
