using System.Diagnostics;
using Corvane.Desktop;
using Corvane.Game;
using Corvane.Game.Controllers;
using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Corvane.Tests.Content;
using Corvane.Tests.LevelSystem;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Scenes;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Tests.Startup;

/// <summary>
/// The game's start-up in a headless host: the real build list (Loading, Menu, Game) with the shipped content, a save
/// in a temporary folder, and the loading screen's states recorded in the order it showed them.
/// Every static goes through the cold-start list on creation and on dispose.
/// </summary>
internal sealed class StartupScene : IDisposable
{
    private readonly string dataFolder;
    private readonly bool ownsDataFolder;

    /// <param name="dataFolder">A data folder the test keeps (a second start on the same "device"); a new temporary one when null.</param>
    public StartupScene(Action<LoadingSceneSettings>? configure = null, bool withMenu = true, string? dataFolder = null)
    {
        ownsDataFolder = dataFolder == null;
        this.dataFolder = dataFolder ?? Directory.CreateTempSubdirectory("corvane-startup-").FullName;
        Ludix.Diagnostics.Log.ConsoleEnabled = false;
        GameStatics.Reset();
        Log = Ludix.Diagnostics.Log.Capture();
        Application.PersistentDataPath = this.dataFolder;
        Host = new HeadlessHost();
        // The game's own modules, as the executable runs them, with a save written at once and the repository's content.
        Game = new CorvaneGame(new LaunchOptions { AutoSaveDelay = 0f, ContentFolder = ContentTests.RepositoryContent() });
        Settings = new LoadingSceneSettings
        {
            initSettings = Game.InitSettings(),
            checkNetworkConnection = false,
        };
        configure?.Invoke(Settings);
        var loading = LoadingScene.Definition(Settings);
        var scenes = new List<SceneDefinition> { new(loading.Name, scene => { LoadingSceneBuilding?.Invoke(); loading.Build(scene); }) };
        if (withMenu) scenes.Add(MenuScene.Definition());
        scenes.Add(GameScene.Definition);
        Host.Engine.SetBuildList(scenes);
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public HeadlessHost Host { get; }

    /// <summary>The game whose modules the loading runs.</summary>
    public CorvaneGame Game { get; }

    public LogCapture Log { get; }

    public LoadingSceneSettings Settings { get; }

    public string DataFolder => dataFolder;

    /// <summary>Raised each time the first scene is about to be built: at the start, and again by an in-process restart.</summary>
    public event Action? LoadingSceneBuilding;

    /// <summary>Every state the loading screen showed after its set-up, in order, with the frame and real time.</summary>
    public List<(int Frame, float Time, float State, string Message)> States { get; } = new();

    public static LoadingGraphics? Graphics => GameLoading.Instance?.loadingGraphics;

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>Opens the first scene of the build, as the engine does at process start.</summary>
    public void Start()
    {
        SceneManager.LoadScene(0);
        Host.RunFrames(1);
    }

    /// <summary>Runs until the menu takes clicks.</summary>
    public bool RunToMenu(float maxSeconds = 10f) => Host.RunUntil(() => MenuController.IsInteractive, maxSeconds);

    /// <summary>Runs frames while real time passes (a web request is on its way), until the condition holds.</summary>
    public bool PumpUntil(Func<bool> condition, float wallSeconds = 10f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) return false;
            Host.Step(Host.FrameTime);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Presses and releases the real pointer over the loading screen's Retry button.</summary>
    public void ClickRetry()
    {
        var button = Graphics?.retryButton ?? throw new InvalidOperationException("No loading screen.");
        var at = UIKit.ScreenCenter(button.GameObject.RectTransform!);
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(1);
    }

    public bool RetryShown => Graphics?.retryButton?.GameObject.ActiveSelf == true;

    public bool BarShown => Graphics?.loadingbarObject?.ActiveSelf == true;

    public string? Message => Graphics?.loadingMessageText?.Content;

    /// <summary>The line under the message, "" while it is hidden.</summary>
    public string Detail => Graphics?.loadingDetailText is { } detail && detail.GameObject.ActiveSelf ? detail.Content : string.Empty;

    /// <summary>
    /// Stops the game as the sign-out rebuild does before it starts again: the surviving objects are destroyed and
    /// every static goes through the cold-start list; <see cref="Start"/> then loads the first scene again.
    /// </summary>
    public void StopInProcess()
    {
        foreach (var root in SceneManager.SurvivorScene.RootObjects.ToArray()) GameObject.Destroy(root);
        Host.RunFrames(1);
        StaticReset.ResetAll();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != LoadingScene.NAME) return;
        var graphics = Graphics;
        if (graphics != null) graphics.StateShown += (state, message) => States.Add((Time.FrameCount, Time.RealtimeSinceStartup, state, message));
    }

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Host.Dispose();
        GameStatics.Reset();
        Log.Dispose();
        Ludix.Diagnostics.Log.ConsoleEnabled = true;
        if (!ownsDataFolder) return;
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A task behaviour whose task the test finishes (or makes throw) and whose activation it can see.</summary>
internal sealed class ScriptedTaskBehavior : Component, ISDKTaskBehavior
{
    public bool throwOnActivation;

    public ScriptedTask? ScriptedTask { get; private set; }

    public LoadingTask Task => ScriptedTask!;

    public void Init(SDKInitializer initializer) => ScriptedTask = new ScriptedTask(throwOnActivation);
}

internal sealed class ScriptedTask(bool throwOnActivation) : LoadingTask
{
    public int Activations { get; private set; }

    protected override void OnTaskActivated()
    {
        Activations++;
        if (throwOnActivation) throw new InvalidOperationException("scripted failure");
    }
}

/// <summary>An SDK behaviour that counts its consent calls.</summary>
internal sealed class CountingSdkBehavior : SDKBehavior
{
    public int Inits { get; private set; }

    public int Consents { get; private set; }

    public override void Init() => Inits++;

    public override void OnUserConsentReceived() => Consents++;
}
