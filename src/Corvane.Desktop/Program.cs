using Corvane.Desktop.Scenes;
using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Autoplay;
using Corvane.Modules.Audio;
using Corvane.Modules.Haptics;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI.Messages;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Diagnostics;
using Ludix.Scenes;
using Ludix.Storage;

namespace Corvane.Desktop;

/// <summary>
/// The game's entry point and composition root: resolves the data folder, opens the log, seeds the random source,
/// starts the save store, the tween driver, audio, vibration and the content, and runs the scene build list in the desktop window: the game
/// the command line asks for (<c>--mode classic|adventure</c>, <c>--level N</c>, <c>--autoplay</c>).
/// </summary>
public static class Program
{
    public const string LOG_FILE_NAME = "log.txt";

    /// <summary>Seconds between automatic saves while the game runs.</summary>
    public const float AUTO_SAVE_DELAY = 30f;

    /// <summary>Frames before a screenshot taken without <c>--frames</c>: the game scene has opened and settled by then.</summary>
    public const int SETTLED_SCREENSHOT_FRAMES = 240;

    /// <summary>The surviving start-up object that carries the tween driver.</summary>
    public const string INITIALIZER_NAME = "Initializer";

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
        // A screenshot without --frames waits until the opening (overlay, start animation, target popup) has settled.
        if (options.ScreenshotPath != null && !args.Contains("--frames")) options = options with { ScreenshotFrames = SETTLED_SCREENSHOT_FRAMES };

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

        var exitCode = new DesktopHost(options).Run(engine =>
        {
            engine.SetBuildList(GameScenes.BuildList(launch));
            Screen.SetSafeAreaInsets(launch.SafeInsetTop, launch.SafeInsetBottom, LaunchOptions.REFERENCE_HEIGHT);
            // The store listens for focus loss and quit on its own surviving object and saves then.
            new SaveInitModule { autoSaveDelay = AUTO_SAVE_DELAY }.CreateComponent();
            var initializer = new GameObject(INITIALIZER_NAME);
            GameObject.DontDestroyOnLoad(initializer);
            Tween.Create(initializer, new TweenInitModule());
            new AudioInitModule { audioSettings = SoundFactory.CreateClips() }.CreateComponent();
            new HapticInitModule().CreateComponent();
            Overlay.Create(initializer);
            SystemMessage.Create(initializer.Transform);
            GameInitModule.Load(Application.ContentPath);
            if (launch.Autoplay) AutoplayBot.Start(RandomSource.CurrentSeed ?? Environment.TickCount);
            SceneManager.LoadScene(0);
        });
        Log.CloseFile();
        return exitCode;
    }
}
