using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Ludix.Core;
using Ludix.Rendering;
using Ludix.Scenes;

namespace Corvane.Game.Controllers;

/// <summary>
/// Builds the "Loading" scene, the first of the build: a camera, the persistent <see cref="Initializer"/> with the SDK
/// initializer and the remote config handler, the loading screen and the <see cref="GameLoading"/> that drives them.
/// </summary>
public static class LoadingScene
{
    public const string NAME = "Loading";
    public const string CAMERA_NAME = "Main Camera";
    public const string GAME_LOADING_NAME = "[Game Loading]";

    public static SceneDefinition Definition(LoadingSceneSettings settings) => new(NAME, _ => Build(settings));

    public static GameLoading Build(LoadingSceneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        new GameObject(CAMERA_NAME).AddComponent<Camera>().BackgroundColor = GameScene.BACKGROUND_COLOR;

        var initializerObject = new GameObject(Initializer.OBJECT_NAME);
        var initializer = initializerObject.AddComponent<Initializer>();
        initializer.initSettings = settings.initSettings;
        settings.addRemoteConfigHandler?.Invoke(initializerObject);
        var sdkObject = new GameObject(SDKInitializer.OBJECT_NAME, initializerObject.Transform);
        initializer.sdkInitializer = sdkObject.AddComponent<SDKInitializer>();
        settings.addSdkBehaviors(sdkObject);

        var graphics = LoadingScreen.Build();

        var loadingObject = new GameObject(GAME_LOADING_NAME);
        // Its set-up runs when it is added and reads these references.
        loadingObject.SetActive(false);
        var loading = loadingObject.AddComponent<GameLoading>();
        loading.initializer = initializer;
        loading.loadingGraphics = graphics;
        loading.checkNetworkConnection = settings.checkNetworkConnection;
        loading.connectionClock = settings.connectionClock;
        loading.useManualControl = settings.useManualControl;
        loading.platformStart = settings.platformStart;
        graphics.GameObject.SetActive(true);
        loadingObject.SetActive(true);
        return loading;
    }
}
