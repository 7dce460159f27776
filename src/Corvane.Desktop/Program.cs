using Corvane;
using Ludix;
using Ludix.Desktop;

namespace Corvane.Desktop;

/// <summary>
/// The game's entry point and composition root: resolves the data folder, opens the log, seeds the random source,
/// starts the save store and the content, and runs the scene build list in the desktop window.
/// </summary>
public static class Program
{
    public const string LOG_FILE_NAME = "log.txt";

    /// <summary>Seconds between automatic saves while the game runs.</summary>
    public const float AUTO_SAVE_DELAY = 30f;

    public static int Main(string[] args)
    {
        if (!DesktopHostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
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

        var exitCode = new DesktopHost(options).Run(engine =>
        {
            engine.SetBuildList(GameScenes.BuildList());
            // The store listens for focus loss and quit on its own surviving object and saves then.
            new SaveInitModule { autoSaveDelay = AUTO_SAVE_DELAY }.CreateComponent();
            GameInitModule.Load(Application.ContentPath);
            SceneManager.LoadScene(0);
        });
        Log.CloseFile();
        return exitCode;
    }
}
