using Corvane.Desktop.Online;
using Corvane.Desktop.Scenes;
using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.Dev;
using Corvane.Game.Lives;
using Corvane.Game.Replays;
using Corvane.Game.UI;
using Corvane.Modules;
using Corvane.Modules.Audio;
using Corvane.Modules.Currency;
using Corvane.Modules.Haptics;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Ludix.AudioSystem;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Diagnostics;
using Ludix.Scenes;
using NuvaroSDK.Host;

namespace Corvane.Desktop;

/// <summary>
/// The game as one object, built from its <see cref="LaunchOptions"/>: the init modules loading runs, the scene build
/// list, and the online layer's wiring (the host services, the SDK behind the facade, the start-up probe). The
/// executable runs it in the desktop window; tests build it with changed options and run the same modules and scenes
/// on the headless host, so what they start is what the game starts.
/// </summary>
public sealed class CorvaneGame(LaunchOptions options)
{
    public const string LOG_FILE_NAME = "log.txt";

    /// <summary>The remote configuration text this build hands to loading, in the content folder.</summary>
    public const string REMOTE_CONFIG_FILE = "remote_config.json";

    /// <summary>The key that shows or hides the developer panel in a <c>--dev</c> start.</summary>
    public const Ludix.InputSystem.Key DEV_PANEL_KEY = Ludix.InputSystem.Key.F1;

    public LaunchOptions Options { get; } = options;

    /// <summary>The game's init modules, in the order they run: the save store before everything that reads saved state.</summary>
    public ProjectInitSettings InitSettings() => InitSettings(SoundFactory.CreateNamedClips());

    /// <summary>
    /// The developer panel's settings: off in a normal start, with no key to turn it on; with <c>--dev</c> on, its toggle
    /// visible and its list open, and F1 showing or hiding it.
    /// </summary>
    public DevPanelSettings DevPanelSettings() => Options.DevPanel
        ? new DevPanelSettings { isEnabled = true, isHidden = false, openOnStart = true, toggleKey = DEV_PANEL_KEY }
        : new DevPanelSettings { isEnabled = false, toggleKey = Ludix.InputSystem.Key.None };

    /// <summary>The scene build list: "Loading" first, then "Menu" (where the options' game starts) and "Game".</summary>
    public IReadOnlyList<SceneDefinition> BuildList(LoadingSceneSettings loading, GameRecord? replay = null) => GameScenes.BuildList(loading, Options, replay);

    /// <summary>
    /// Runs the game in the desktop window until it quits, and answers the exit code: 2 for a replay file it cannot
    /// play or a data folder it cannot use, 1 without a display, else the host's.
    /// </summary>
    public int RunOnDesktop()
    {
        GameRecord? replay = null;
        if (Options.ReplayFile != null)
        {
            // A replay file is checked before anything starts: a damaged or foreign one stops here and changes nothing.
            try
            {
                replay = GameRecordJson.ReadFile(Options.ReplayFile);
                ReplayPlayer.CheckContent(replay, ContentVersion.Compute(ContentFolder));
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return GameCommandLine.USAGE;
            }
        }
        // Without a display the window library would end the process in its own start; nothing starts instead.
        using (var display = DisplayConnection.TryOpen(out var noDisplay))
        {
            if (display == null)
            {
                Console.Error.WriteLine(noDisplay);
                return 1;
            }
        }
        try
        {
            // A replay never touches the player's data: it runs in a folder of its own, removed at the end.
            Application.PersistentDataPath = replay != null ? Directory.CreateTempSubdirectory("corvane-replay-").FullName : DataFolder.Resolve(Options.DataDirectory);
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The data folder couldn't be used: {e.Message}");
            return GameCommandLine.USAGE;
        }
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, LOG_FILE_NAME));
        if (Options.Seed is { } seed) RandomSource.Seed(seed);
        Log.Info($"Corvane {Application.Version} starting; data folder {Application.PersistentDataPath}");
        // A replay's crash would be reported in its temporary folder, which goes with it.
        var crashes = replay == null ? CrashReporting.Install(Application.PersistentDataPath, Path.Combine(Application.PersistentDataPath, LOG_FILE_NAME)) : null;

        // The init modules are made on a worker while the window opens: the sounds synthesised, the icons painted, the
        // content's read begun.
        var modules = Task.Run(InitSettings);
        var remoteConfig = Path.Combine(ContentFolder, REMOTE_CONFIG_FILE);
        // The host services start on a worker while the window opens and the loading screen draws; the loading waits
        // for them before its connection check, the first frame does not.
        var services = replay == null ? HostServicesWiring.Start(Options, remoteConfig) : default;
        var exitCode = new DesktopHost(Options.Host).Run(engine =>
        {
            var initSettings = modules.GetAwaiter().GetResult();
            LoadingSceneSettings loading;
            if (services.Endpoint != null)
            {
                HostServicesWiring.RegisterSdk(services.Endpoint);
                loading = new LoadingSceneSettings
                {
                    initSettings = initSettings,
                    // The start-up probe asks the host services' health endpoint, over the pinned certificate, once
                    // they listen; the remote configuration comes from them too.
                    platformStart = HostServicesWiring.LoadingPlatform(services.Endpoint, services.ProbeUrl, remoteConfig),
                    // The consent placeholders, then the online layer's start.
                    addSdkBehaviors = LoadingSceneSettings.AddConsentStepsAndHostBootstrap,
                };
            }
            else
            {
                // A replay runs with the online layer off: no server, sign-in, cloud save, store or telemetry.
                HostSettings.IsAndroidRuntime = false;
                loading = new LoadingSceneSettings
                {
                    initSettings = initSettings,
                    checkNetworkConnection = false,
                    addRemoteConfigHandler = LoadingSceneSettings.DebugRemoteConfigFile(remoteConfig),
                    addSdkBehaviors = LoadingSceneSettings.AddConsentSteps,
                };
            }
            engine.SetBuildList(BuildList(loading, replay));
            Screen.SetSafeAreaInsets(Options.SafeInsetTop, Options.SafeInsetBottom, LaunchOptions.REFERENCE_HEIGHT);
            if (Options.Autoplay && replay == null) AutoplaySheetAnswers.Create();
            crashes?.AddToScene();
            SceneManager.LoadScene(0);
        });
        // The quit save is done once the host returns; only then do the services stop (a start still under way is
        // waited for, and one not yet begun never begins).
        services.Embedded?.Dispose();
        Log.CloseFile();
        if (replay != null) RemoveReplayFolder(Application.PersistentDataPath);
        return exitCode;
    }

    private string ContentFolder => Options.ContentFolder ?? Application.ContentPath;

    // The sounds are synthesised once: the audio module's clip set and the content's named sounds are the same clips.
    private ProjectInitSettings InitSettings(IReadOnlyDictionary<string, AudioClip> sounds) => new()
    {
        modules = new InitModule?[]
        {
            new SaveInitModule { autoSaveDelay = Options.AutoSaveDelay, cleanSaveStart = Options.CleanSaveStart },
            new TweenInitModule(),
            new AudioInitModule { audioSettings = SoundFactory.CreateClips(sounds) },
            new CurrencyInitModule { currenciesDatabase = ProgressContent.CreateCurrencies() },
            new LivesSystemInitModule { livesData = ProgressContent.CreateLivesData() },
            new HapticInitModule(),
            // The content is read on a worker from here on, while the loading screen waits for the services and the
            // configuration; the module takes what was read.
            new GameInitModule { contentFolder = Options.ContentFolder, sounds = sounds }.Preload(),
            new DevPanelInitModule { settings = DevPanelSettings() },
            new NetworkCheckInitModule { template = NetworkCheckPopupView.Template() },
            new ScreenSettings(),
        },
        // No probe address until the online layer brings the host services' health endpoint.
        connectionProbeUrl = string.Empty,
    };

    private static void RemoveReplayFolder(string folder)
    {
        // Art painted during the replay may still be going into the folder's art cache.
        Ludix.Rendering.Texture2D.WaitForBackgroundPainting();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The replay's temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }
}
