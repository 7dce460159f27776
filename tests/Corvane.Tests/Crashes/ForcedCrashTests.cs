/*
 * Runs the game as separate processes on a virtual display: one run that is made to crash, one
 * that plays back the replay it left, and two ordinary starts that look for the crash notice. The
 * order matters, because the playback needs the file the crash wrote and the first ordinary start
 * uses up the notice. The playback is not given the crashed run's data folder, so it is not
 * pointed at the state the last two starts check.
 */
using System.Diagnostics;
using Corvane.Game.Crashes;
using Corvane.Game.Replays;
using Corvane.Tests.Release;

namespace Corvane.Tests.Crashes;

/// <summary>
/// The real executable crashing for real: the test's switch makes a thread throw during a game, the process dies of it,
/// and the report it leaves has a replay that plays back to a match; the next start tells the player of it, once.
/// </summary>
public sealed class ForcedCrashTests
{
    [Fact]
    public void A_crash_writes_one_report_whose_replay_plays_back_and_the_next_start_tells_of_it_once()
    {
        using var display = Desktop.TerminationTests.OwnDisplay();
        // ReadLine blocks until the X server has written its display number, so no game is started
        // before there is a display to name.
        var displayName = ":" + display.StandardOutput.ReadLine();
        var data = Directory.CreateTempSubdirectory("corvane-crash-").FullName;
        try
        {
            var crash = Game(displayName, "--data-dir", data, "--mute", "--autoplay");
            crash.Environment["CORVANE_TEST_CRASH_AFTER_STEPS"] = "4";
            var (crashExit, crashOutput) = ReleaseBuild.Run(crash, TimeSpan.FromMinutes(3));
            Assert.True(crashExit != 0 && crashExit != -1, $"the game did not crash (exit code {crashExit}):\n{crashOutput}");

            // Assert.Single both checks that there is exactly one report and returns its folder.
            var report = Assert.Single(CrashReports.Reports(data));
            var text = File.ReadAllText(Path.Combine(report, CrashReports.REPORT_FILE));
            Assert.Contains("System.InvalidOperationException: A crash forced for a test.", text, StringComparison.Ordinal);
            Assert.Contains("crashing on purpose after 4 steps", text, StringComparison.Ordinal);
            var replay = Path.Combine(report, CrashReports.REPLAY_FILE);
            var record = GameRecordJson.ReadFile(replay);
            Assert.True(record.Events.Count >= 4, $"the replay holds {record.Events.Count} steps");

            // The run needs enough frames to reach the end of the replay, or the match line would
            // not be printed. An EndTime of 10.5 gives 630 frames plus a margin of 300, so 930.
            var frames = ((int)MathF.Ceiling(record.EndTime * 60f) + 300).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var playBack = Game(displayName, "--replay", replay, "--replay-speed", "fast", "--mute", "--screenshot", Path.Combine(data, "replay.png"), "--frames", frames);
            var (playExit, playOutput) = ReleaseBuild.Run(playBack, TimeSpan.FromMinutes(3));
            Assert.True(playExit == 0, $"the replay failed (exit code {playExit}):\n{playOutput}");
            Assert.Contains("[Replay]: " + ReplayPlayer.MATCH_TEXT, playOutput, StringComparison.Ordinal);

            var notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, CrashReports.NOTICE_FORMAT, report);
            // Both passes use the same arguments, so only what the first start left in the data
            // folder can make the notice disappear in the second.
            foreach (var told in new[] { true, false })
            {
                var next = Game(displayName, "--data-dir", data, "--mute", "--screenshot", Path.Combine(data, "menu.png"), "--frames", "400");
                var (nextExit, nextOutput) = ReleaseBuild.Run(next, TimeSpan.FromMinutes(3));
                Assert.True(nextExit == 0, $"the start after the crash failed (exit code {nextExit}):\n{nextOutput}");
                Assert.Equal(told, nextOutput.Contains(notice, StringComparison.Ordinal));
            }
            // Telling the player does not delete the report, and the later runs added none.
            Assert.Single(CrashReports.Reports(data));
        }
        finally
        {
            display.Kill();
            display.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    private static ProcessStartInfo Game(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(Corvane.Desktop.Program).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        // A value inherited from the test run's environment must not steer the game to another
        // data folder.
        start.Environment.Remove("CORVANE_DATA_DIR");
        return start;
    }
}
