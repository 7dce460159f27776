using Corvane.Game.Controllers;
using Corvane.Game.Crashes;
using Corvane.Game.Replays;
using Corvane.Modules.UI.Messages;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Desktop;

/// <summary>
/// The game's side of its crash reports: an exception nothing handled, on the main thread or any other, writes one
/// report (see <see cref="CrashReports"/>) with the game in progress before the process ends; the next start tells the
/// player once, when the menu is up, where the report is. Tests make the game crash for real with the variable
/// <see cref="FORCE_VARIABLE"/> (a count of a game's recorded steps, after which a thread throws).
/// </summary>
internal sealed class CrashReporting
{
    public const string FORCE_VARIABLE = "CORVANE_TEST_CRASH_AFTER_STEPS";

    private readonly string dataFolder;
    private readonly string logPath;
    private int written;

    private CrashReporting(string dataFolder, string logPath)
    {
        this.dataFolder = dataFolder;
        this.logPath = logPath;
    }

    /// <summary>Reports whatever escapes from here on, on any thread: the event comes before the stack unwinds, so the game is still there to copy.</summary>
    public static CrashReporting Install(string dataFolder, string logPath)
    {
        var reporting = new CrashReporting(dataFolder, logPath);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) reporting.Report(exception);
        };
        return reporting;
    }

    /// <summary>Writes the report once per process.</summary>
    public void Report(Exception exception)
    {
        if (Interlocked.Exchange(ref written, 1) == 1) return;
        GameRecord? game = null;
        try
        {
            game = GameRecorder.CopyOfCurrent();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // The game's state is what broke: the report goes without its replay.
        }
        var folder = CrashReports.Write(dataFolder, exception, logPath, game, DateTime.UtcNow);
        Console.Error.WriteLine(folder != null ? $"The game crashed; a report is in {folder}" : "The game crashed; no report could be written.");
    }

    /// <summary>The scene objects of the crash reports: the notice of the last one, the test's crash.</summary>
    public void AddToScene()
    {
        var report = CrashReports.TakeUnannounced(dataFolder);
        if (report != null)
        {
            var go = new GameObject(CrashNotice.OBJECT_NAME);
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<CrashNotice>().message = string.Format(System.Globalization.CultureInfo.InvariantCulture, CrashReports.NOTICE_FORMAT, report);
        }
        if (int.TryParse(Environment.GetEnvironmentVariable(FORCE_VARIABLE), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var steps) && steps > 0)
        {
            var go = new GameObject(ForcedCrash.OBJECT_NAME);
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<ForcedCrash>().steps = steps;
        }
    }

    /// <summary>Tells the player about the last crash's report once the menu is up, then goes.</summary>
    internal sealed class CrashNotice : Component
    {
        public const string OBJECT_NAME = "[Crash Notice]";
        public const float DURATION = 8f;

        public string message = string.Empty;

        protected override void Update()
        {
            if (!MenuController.IsInteractive) return;
            Log.Info("[Crash]: " + message);
            SystemMessage.ShowMessage(message, DURATION);
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>A test's crash: once a game has this many recorded steps, a thread throws and nothing catches it.</summary>
    internal sealed class ForcedCrash : Component
    {
        public const string OBJECT_NAME = "[Forced Crash]";

        public int steps;
        private bool fired;

        protected override void Update()
        {
            if (fired || GameRecorder.Current is not { } game || game.Events.Count < steps) return;
            fired = true;
            Log.Info($"[Crash]: crashing on purpose after {game.Events.Count} steps");
            new Thread(static () => throw new InvalidOperationException("A crash forced for a test.")) { IsBackground = true }.Start();
        }
    }
}
