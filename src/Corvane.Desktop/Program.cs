using Corvane.Desktop.Online;
using Corvane.Desktop.Scenes;
using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Game.Dev;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules;
using Corvane.Modules.Audio;
using Corvane.Modules.Currency;
using Corvane.Modules.Haptics;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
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

    /// <summary>Seconds between automatic saves while the game runs.</summary>
    public const float AUTO_SAVE_DELAY = 30f;

    /// <summary>Frames before a screenshot taken without <c>--frames</c>: loading has ended and the menu has settled by then.</summary>
    public const int SETTLED_SCREENSHOT_FRAMES = 270;

    /// <summary>Frames a screenshot waits, on top of the menu's, when the command line asks for a game (its opening settles).</summary>
    public const int GAME_OPENING_FRAMES = 240;

    /// <summary>The remote configuration text this build hands to loading, in the content folder.</summary>
    public const string REMOTE_CONFIG_FILE = "remote_config.json";

    /// <summary>The project's init modules, in the order they run: the save store before everything that reads saved state.</summary>
    public static ProjectInitSettings InitSettings(bool devPanel = false) => new()
    {
        modules = new InitModule?[]
        {
            new SaveInitModule { autoSaveDelay = AUTO_SAVE_DELAY },
            new TweenInitModule(),
            new AudioInitModule { audioSettings = SoundFactory.CreateClips() },
            new CurrencyInitModule { currenciesDatabase = ProgressContent.CreateCurrencies() },
            new LivesSystemInitModule { livesData = ProgressContent.CreateLivesData() },
            new HapticInitModule(),
            new GameInitModule(),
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
        // A screenshot without --frames waits until loading has ended and the first screen has settled.
        if (options.ScreenshotPath != null && !args.Contains("--frames"))
        {
            options = options with { ScreenshotFrames = SETTLED_SCREENSHOT_FRAMES + (launch.StartsGame ? GAME_OPENING_FRAMES : 0) };
        }

        try
        {
            Application.PersistentDataPath = DataFolder.Resolve(args);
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
        var (endpoint, embedded, probeUrl) = HostServicesWiring.Start(launch, remoteConfig);
        HostServicesWiring.RegisterSdk(endpoint);
        var initSettings = InitSettings(launch.DevPanel);
        initSettings.connectionProbeUrl = probeUrl;
        var loading = new LoadingSceneSettings
        {
            initSettings = initSettings,
            // The start-up probe asks the host services' health endpoint, over the pinned certificate.
            checkNetworkConnection = probeUrl.Length > 0,
            addRemoteConfigHandler = HostServicesWiring.RemoteConfig(endpoint, remoteConfig),
            // The consent placeholders, then the online layer's start.
            addSdkBehaviors = LoadingSceneSettings.AddConsentStepsAndHostBootstrap,
        };
        var exitCode = new DesktopHost(options).Run(engine =>
        {
            engine.SetBuildList(GameScenes.BuildList(loading, launch));
            Screen.SetSafeAreaInsets(launch.SafeInsetTop, launch.SafeInsetBottom, LaunchOptions.REFERENCE_HEIGHT);
            SceneManager.LoadScene(0);
        });
        // The quit save is done once the host returns; only then do the services stop.
        embedded?.Dispose();
        Log.CloseFile();
        return exitCode;
    }
}
