/*
 * Plays one level per case under a captured log and looks for the telemetry lines the host writes.
 * Each case loads a play scene, checks the start line, ends the level through LevelController and
 * checks the end line. The scene is disposed when the try block ends, so the host diagnostics are
 * reset after it, while the log is still open.
 */
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Modules.Save;
using Corvane.Game.Controllers;
using Corvane.Tests.Play;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.Screens;

/// <summary>An adventure level tells the telemetry its number when it starts and when it is completed or failed.</summary>
[Collection(EngineCollection.Name)]
public sealed class LevelTelemetryTests
{
    [Theory]
    [InlineData(GameMode.Adventure, "completed", "level_completed", true)]
    [InlineData(GameMode.Adventure, "failed", "level_failed", true)]
    [InlineData(GameMode.Classic, "failed", "level_failed", false)]
    public void An_adventure_level_reports_its_start_and_its_end_with_its_number(GameMode mode, string end, string ended, bool reported)
    {
        using var log = Log.Capture();
        try
        {
            // load: false leaves room to set the save and the lives before scene.Load(). Level
            // index 2 counts from zero and is reported as level 3.
            using var scene = new PlayScene(new ActiveSession(mode, mode == GameMode.Adventure ? 2 : 0), load: false);
            SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)!.MaxReachedLevelIndex = 2;
            LivesSystem.Lives = 3;
            scene.Load();
            Assert.Equal(reported, log.Contains(LogLevel.Info, "[NuvaroSDK][Host] level_started {\"level\":3}"));

            if (end == "completed") LevelController.CompleteGame(0f);
            else LevelController.OnGameFailed();

            Assert.Equal(reported, log.Contains(LogLevel.Info, $"[NuvaroSDK][Host] {ended} {{\"level\":3}}"));
            // The checks above look for level 3 alone; this one rules out a level line with any
            // other number.
            if (!reported) Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.StartsWith("[NuvaroSDK][Host] level_", StringComparison.Ordinal));
        }
        finally
        {
            HostDiagnostics.ResetForColdStart();
        }
    }
}
