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
/// The game's entry point and composition root: reads the command line, opens the data folder and the log, and runs
/// the scene build list in the desktop window with the project's init modules. Loading starts every service; the
/// command line's game (<c>--mode</c>, <c>--level</c>, <c>--autoplay</c>) begins once loading reaches the menu.
/// </summary>
public static class Program
{
    public const string LOG_FILE_NAME = "log.txt";

    /// <summary>
    /// Seconds between automatic saves while the game runs: a crash loses at most these last seconds. A save is written
    /// only when something changed, and the file is small, so a short delay costs next to nothing.
    /// </summary>
    public const float AUTO_SAVE_DELAY = 5f;

    /// <summary>Frames before a screenshot taken without <c>--frames</c>: loading has ended and the menu has settled by then.</summary>
    public const int SETTLED_SCREENSHOT_FRAMES = 270;

    /// <summary>Frames a screenshot waits, on top of the menu's, when the command line asks for a game (its opening settles).</summary>
    public const int GAME_OPENING_FRAMES = 240;

    /// <summary>The remote configuration text this build hands to loading, in the content folder.</summary>
    public const string REMOTE_CONFIG_FILE = "remote_config.json";

    /// <summary>The project's init modules, in the order they run: the save store before everything that reads saved state.</summary>
    public static ProjectInitSettings InitSettings(bool devPanel = false) => InitSettings(devPanel, SoundFactory.CreateNamedClips());

    // The sounds are synthesised once: the audio module's clip set and the content's named sounds are the same clips.
    private static ProjectInitSettings InitSettings(bool devPanel, IReadOnlyDictionary<string, AudioClip> sounds) => new()
    {
        modules = new InitModule?[]
        {
            new SaveInitModule { autoSaveDelay = AUTO_SAVE_DELAY },
            new TweenInitModule(),
            new AudioInitModule { audioSettings = SoundFactory.CreateClips(sounds) },
            new CurrencyInitModule { currenciesDatabase = ProgressContent.CreateCurrencies() },
            new LivesSystemInitModule { livesData = ProgressContent.CreateLivesData() },
            new HapticInitModule(),
            new GameInitModule { sounds = sounds },
            new DevPanelInitModule { settings = DevPanelSettingsFor(devPanel) },
            new NetworkCheckInitModule { template = NetworkCheckPopupView.Template() },
            new ScreenSettings(),
        },
        // No probe address until the online layer brings the host services' health endpoint.
        connectionProbeUrl = string.Empty,
    };

    /// <summary>
    /// The developer panel's settings: off in a normal start, with no key to turn it on; with <c>--dev</c> on, its toggle
    /// visible and its list open, and F1 showing or hiding it.
    /// </summary>
    public static DevPanelSettings DevPanelSettingsFor(bool devPanel) => devPanel
        ? new DevPanelSettings { isEnabled = true, isHidden = false, openOnStart = true, toggleKey = DEV_PANEL_KEY }
        : new DevPanelSettings { isEnabled = false, toggleKey = Ludix.InputSystem.Key.None };

    /// <summary>The key that shows or hides the developer panel in a <c>--dev</c> start.</summary>
    public const Ludix.InputSystem.Key DEV_PANEL_KEY = Ludix.InputSystem.Key.F1;

    /// <summary>Game seconds per frame of a replay: the normal frame of a 60 Hz window.</summary>
    public const double REPLAY_FRAME_TIME = 1.0 / 60.0;

    private static void RemoveReplayFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The replay's temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    public static int Main(string[] args)
    {
        if (!DesktopHostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (!LaunchOptions.TryParse(args, out var launch, out error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        GameRecord? replay = null;
        if (launch.ReplayFile != null)
        {
            // A replay file is checked before anything starts: a damaged or foreign one stops here and changes nothing.
            try
            {
                replay = GameRecordJson.ReadFile(launch.ReplayFile);
                ReplayPlayer.CheckContent(replay, ContentVersion.Compute(Application.ContentPath));
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            // The recorded game times, one frame's worth per frame; fast draws the frames without waiting for their time.
            options = options with { ManualFrameTime = REPLAY_FRAME_TIME, Unpaced = launch.FastReplay, VSync = options.VSync && !launch.FastReplay };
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
        // A screenshot without --frames waits until loading has ended and the first screen has settled.
        if (options.ScreenshotPath != null && !args.Contains("--frames"))
        {
            options = options with { ScreenshotFrames = SETTLED_SCREENSHOT_FRAMES + (launch.StartsGame ? GAME_OPENING_FRAMES : 0) };
        }

        try
        {
            // A replay never touches the player's data: it runs in a folder of its own, removed at the end.
            Application.PersistentDataPath = replay != null ? Directory.CreateTempSubdirectory("corvane-replay-").FullName : DataFolder.Resolve(args);
            Directory.CreateDirectory(Application.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The data folder couldn't be used: {e.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(Application.PersistentDataPath, LOG_FILE_NAME));
        RandomSource.SeedFromArgs(args);
        Log.Info($"Corvane starting; data folder {Application.PersistentDataPath}");

        var remoteConfig = Path.Combine(Application.ContentPath, REMOTE_CONFIG_FILE);
        // The host services start while the window opens; the loading scene is built once both are there.
        var services = replay == null ? Task.Run(() => HostServicesWiring.Start(launch, remoteConfig)) : null;
        EmbeddedHostServices? embedded = null;
        var exitCode = new DesktopHost(options).Run(engine =>
        {
            var initSettings = InitSettings(launch.DevPanel);
            LoadingSceneSettings loading;
            if (services != null)
            {
                var (endpoint, started, probeUrl) = services.GetAwaiter().GetResult();
                embedded = started;
                HostServicesWiring.RegisterSdk(endpoint);
                initSettings.connectionProbeUrl = probeUrl;
                loading = new LoadingSceneSettings
                {
                    initSettings = initSettings,
                    // The start-up probe asks the host services' health endpoint, over the pinned certificate.
                    checkNetworkConnection = probeUrl.Length > 0,
                    addRemoteConfigHandler = HostServicesWiring.RemoteConfig(endpoint, remoteConfig),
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
            engine.SetBuildList(GameScenes.BuildList(loading, launch, replay));
            Screen.SetSafeAreaInsets(launch.SafeInsetTop, launch.SafeInsetBottom, LaunchOptions.REFERENCE_HEIGHT);
            if (launch.Autoplay && replay == null) AutoplaySheetAnswers.Create();
            SceneManager.LoadScene(0);
        });
        // A window that never opened never took the services: they still stop here.
        embedded ??= services is { IsCompletedSuccessfully: true } ? services.Result.Embedded : null;
        // The quit save is done once the host returns; only then do the services stop.
        embedded?.Dispose();
        Log.CloseFile();
        if (replay != null) RemoveReplayFolder(Application.PersistentDataPath);
        return exitCode;
    }
}
