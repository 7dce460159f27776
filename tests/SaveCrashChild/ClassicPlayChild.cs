using Corvane.Desktop;
using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Scenes;

namespace SaveCrashChild;

/// <summary>
/// The crash test's player: starts the game headless over the save in the given folder, goes into Classic and lets the
/// autoplay bot place figures until it is killed. Every write of the save file is reported from the writer itself:
/// "writing JSON" before it starts, with the kept game's text, and "saved JSON" once it is on disk.
/// </summary>
public static class ClassicPlayChild
{
    public const string MODE = "play";

    public static int Run(string[] args)
    {
        if (args.Length < 4)
        {
            Console.Error.WriteLine("usage: SaveCrashChild play DATA_DIR CONTENT_DIR SEED");
            return 2;
        }
        Log.ConsoleEnabled = false;
        Application.PersistentDataPath = args[1];
        var seed = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        new Thread(static () =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(3);
        })
        { IsBackground = true }.Start();

        BaseSaveWrapper.ActiveWrapper = new ReportingWrapper();
        using var host = new HeadlessHost();
        // The game's own init modules, saving at once, over the content the test names.
        var initializer = new GameObject(Initializer.OBJECT_NAME).AddComponent<Initializer>();
        initializer.initSettings = new CorvaneGame(new LaunchOptions { AutoSaveDelay = 0f, ContentFolder = args[2] }).InitSettings();
        initializer.Init();
        Initializer.InitModules();
        RandomSource.Seed(seed);
        host.Engine.SetBuildList(new[] { GameScene.Definition });
        ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        AutoplayBot.Start(seed, pace: 4f);
        var deadline = Environment.TickCount64 + 60_000;
        while (Environment.TickCount64 < deadline) host.RunFrames(1);
        return 0;
    }

    /// <summary>The file backend, announcing each write and its end with the kept game's text.</summary>
    private sealed class ReportingWrapper : BaseSaveWrapper
    {
        private static readonly int keptGameKey = SaveKeyHash.Compute(ClassicGameSave.SAVE_NAME);
        private readonly DefaultSaveWrapper files = new();

        public override GlobalSave Load(string fileName) => files.Load(fileName);

        public override void Save(GlobalSave globalSave, string fileName) => SaveWithResult(globalSave, fileName);

        public override bool SaveWithResult(GlobalSave globalSave, string fileName)
        {
            var kept = KeptGame(globalSave);
            Console.Out.WriteLine("writing " + kept);
            Console.Out.Flush();
            var written = files.SaveWithResult(globalSave, fileName);
            if (written) Console.Out.WriteLine("saved " + kept);
            Console.Out.Flush();
            return written;
        }

        public override void Delete(string fileName) => files.Delete(fileName);

        public override bool UseThreads() => true;

        private static string KeptGame(GlobalSave save)
        {
            foreach (var entry in save.saveObjectsList)
            {
                if (entry.hash == keptGameKey) return entry.json ?? "-";
            }
            return "-";
        }
    }
}
