/*
 * Checks the recent games page, the command its Play button starts, and a real replay in a child
 * process. Game builds records whose start minute sets the file name, and ReplayStore.Keep writes
 * them to the folder the page lists. The child process test copies a game from
 * ReplayEndingsTests.Record into a made-up player's folder, extends the launcher's command with
 * its own arguments, and compares Snapshot of that folder before and after. That test needs a
 * display of its own and may wait up to ten minutes.
 */
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Replays;
using Corvane.Game.Settings;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Messages;
using Corvane.Tests.Progress;

namespace Corvane.Tests.Replays;

/// <summary>
/// The settings' recent games: the newest kept games, newest first, each with what it was, its file and a Play button
/// that plays it back through the same executable with --replay; files that cannot be replayed say why instead; the
/// folder the files are kept in is shown.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RecentGamesTests
{
    /// <summary>
    /// The minute keeps the games' files apart and orders them. GameContent.Current must already be
    /// set, since the record takes its version and would otherwise count as recorded with other
    /// content.
    /// </summary>
    private static GameRecord Game(int minute, int score, GameMode mode = GameMode.Classic, ReplayOutcome outcome = ReplayOutcome.Failed)
    {
        var board = new BoardSnapshot { width = 8, height = 8, cells = new int[64] };
        var record = new GameRecord
        {
            ContentVersion = GameContent.Current!.Version,
            Mode = mode,
            LevelIndex = mode == GameMode.Adventure ? 2 : 0,
            Start = board,
            End = new BoardSnapshot { width = 8, height = 8, cells = new int[64], score = score },
            Outcome = outcome,
            EndTime = 125f,
            StartedAtUtc = new DateTime(2026, 3, 4, 10, minute, 0, DateTimeKind.Utc),
        };
        // Three steps in rising time, with the offer ahead of its answer, as the file reader
        // demands. Together with the end time of 125 s they give the "3 steps · 2:05" checked
        // below.
        record.Events.Add(ReplayEvent.Place(2f, 0, 1, 1));
        record.Events.Add(ReplayEvent.ReviveOffered(34f));
        record.Events.Add(ReplayEvent.Revive(40f, accepted: false, timedOut: true));
        return record;
    }

    [Fact]
    public void The_settings_list_the_newest_games_with_their_files_and_play_one_through_the_launcher()
    {
        using var menu = new MenuHarness();
        // Eight classic games, the adventure game and the two files written by hand make eleven,
        // more than the six the page shows, so the cut-off is tested too.
        for (var minute = 0; minute < 8; minute++) ReplayStore.Keep(Game(minute, 100 * minute));
        ReplayStore.Keep(Game(8, 777, GameMode.Adventure, ReplayOutcome.Completed));
        // Newer still: a record of the older layout and a damaged file.
        var older = Path.Combine(ReplayStore.Folder, "game-20260304-1009.json");
        // Only the version number is changed, so that alone can be the reason for refusal. The
        // replacement depends on the writer's exact spacing.
        File.WriteAllText(older, Encoding(GameRecordJson.Write(Game(9, 1))).Replace("\"formatVersion\": 2", "\"formatVersion\": 1", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(ReplayStore.Folder, "game-20260304-1010.json"), "{ not a record");

        UISettings.Open();
        Assert.True(menu.Host.RunUntil(() => UIController.GetPage<UISettings>()!.IsOpened, 2f));
        var row = UIController.GetPage<UISettings>()!.buttons.OfType<SettingsRecentGamesButton>().Single();
        Assert.True(row.GameObject.ActiveInHierarchy, "the settings have no recent games row");
        row.button!.OnClick.Invoke();
        var page = UIController.GetPage<UIRecentGames>()!;
        Assert.True(menu.Host.RunUntil(() => page.IsOpened, 2f), "the recent games did not open");

        Assert.Equal(
            new[] { "game-20260304-1010.json", "game-20260304-1009.json", "game-20260304-100800-000.json", "game-20260304-100700-000.json", "game-20260304-100600-000.json", "game-20260304-100500-000.json" },
            page.Shown.Select(g => g.FileName));
        // LevelIndex counts from zero, so index 2 is shown as "Adventure 3".
        Assert.Equal(
            new[] { UIRecentGames.REFUSED_TEXT, UIRecentGames.REFUSED_TEXT, "Adventure 3 · won · 777", "Classic · lost · 700" },
            page.Shown.Take(4).Select(UIRecentGames.Headline));
        Assert.Equal(new[] { UIRecentGames.DAMAGED_TEXT, UIRecentGames.OLDER_VERSION_TEXT }, page.Shown.Take(2).Select(UIRecentGames.Detail));
        Assert.EndsWith(" · 3 steps · 2:05", UIRecentGames.Detail(page.Shown[2]), StringComparison.Ordinal);
        // A refused game has null in place of a button, so positions in PlayButtons and Shown stay
        // the same.
        Assert.Equal(new[] { false, false, true, true, true, true }, page.PlayButtons.Select(b => b != null));
        Assert.Equal(ReplayStore.Folder, page.FolderText);

        var launched = new List<string>();
        var starts = true;
        // Takes the place of the real launch, so no process starts. The lambda reads starts at
        // each call, so setting it to false later makes the next launch fail.
        page.launch = file =>
        {
            launched.Add(file);
            return starts;
        };
        // Pressed through its event, as the settings' own rows are in the headless host (the window presses it with the pointer).
        page.PlayButtons[3]!.OnClick.Invoke();
        // Row 3 is the classic game of minute 7. Its path matches although this record has another
        // score, because the score is no part of the file name.
        Assert.Equal(new[] { ReplayStore.PathFor(Game(7, 0)) }, launched);
        Assert.Equal(UIRecentGames.STARTED_MESSAGE, SystemMessage.ShownMessage);
        starts = false;
        page.Play(2);
        Assert.Equal(UIRecentGames.FAILED_MESSAGE, SystemMessage.ShownMessage);
        // Row 1 is the refused older record: Play must not reach launch, so the count stays at
        // two, from rows 3 and 2.
        page.Play(1);
        Assert.Equal(2, launched.Count);
    }

    /// <summary>
    /// When the process is the game's own executable, the arguments begin with --replay; when it is
    /// the dotnet host, the assembly has to come first. {0} stands for the full path of the file.
    /// </summary>
    [Theory]
    [InlineData("/opt/corvane/Corvane.Desktop", "/opt/corvane/Corvane.Desktop.dll", "--replay|{0}")]
    [InlineData("/usr/share/dotnet/dotnet", "/work/bin/Corvane.Desktop.dll", "/work/bin/Corvane.Desktop.dll|--replay|{0}")]
    public void A_replay_starts_the_running_executable_with_the_file(string processPath, string entryAssembly, string arguments)
    {
        var start = ReplayLauncher.CommandFor("replays/game.json", processPath, entryAssembly);
        Assert.Equal(processPath, start.FileName);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, arguments, Path.GetFullPath("replays/game.json")), string.Join("|", start.ArgumentList));
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void A_game_played_back_from_the_list_runs_in_a_child_process_that_leaves_the_players_folder_as_it_was()
    {
        var (recorded, record) = ReplayEndingsTests.Record(300, "pastel", new[] { "revive", "decline" });
        // The player's folder: a save and the kept game, as the list finds it.
        var player = Directory.CreateTempSubdirectory("corvane-player-").FullName;
        Directory.CreateDirectory(Path.Combine(player, ReplayStore.FOLDER));
        // The copy from Record is called game.json, so it gets back the name the store would give
        // it.
        var file = Path.Combine(player, ReplayStore.FOLDER, Path.GetFileName(ReplayStore.PathFor(record)));
        File.Copy(recorded, file);
        File.WriteAllText(Path.Combine(player, "save"), "the player's save");
        // Taken once the folder is complete and before the child starts, so any later difference
        // is the child's doing.
        var before = Snapshot(player);

        using var display = Corvane.Tests.Desktop.TerminationTests.OwnDisplay();
        var start = ReplayLauncher.CommandFor(file, Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", typeof(Corvane.Desktop.Program).Assembly.Location);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Waits for the display process to print its number as its first line.
        start.Environment["DISPLAY"] = ":" + display.StandardOutput.ReadLine();
        // Even with the environment naming the player's folder, the replay keeps to a folder of its own.
        start.Environment["CORVANE_DATA_DIR"] = player;
        // 60 frames for each recorded second and 300 to spare: a game of 40 s gets 2700. The limit
        // has to cover the whole game for the verdict to be logged.
        var frames = (int)MathF.Ceiling(record.EndTime * 60f) + 300;
        foreach (var argument in new[] { "--replay-speed", "fast", "--mute", "--screenshot", Path.Combine(Path.GetTempPath(), $"corvane-replay-child-{Environment.ProcessId}.png"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }
        using var child = System.Diagnostics.Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // Both streams report on pool threads and share one StringBuilder, which is not
        // thread-safe, hence the lock.
        child.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Both pipes must be drained while the child runs; a full one would block it and the wait
        // would time out.
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            Assert.True(child.WaitForExit(600_000), "the replay did not end");
            // The wait with a limit can return before the last output lines are delivered; the one
            // without a limit also waits for those.
            child.WaitForExit();
            string log;
            lock (output) log = output.ToString();
            Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {log}");
            Assert.Contains("[Replay]: " + ReplayPlayer.MATCH_TEXT, log, StringComparison.Ordinal);
            var folder = System.Text.RegularExpressions.Regex.Match(log, "data folder (\\S+)").Groups[1].Value;
            Assert.NotEqual(player, folder);
            Assert.False(Directory.Exists(folder), "the replay's own folder was left behind");
            Assert.Equal(before, Snapshot(player));
        }
        finally
        {
            // After a timeout or a failed check the child may still be running, so it is ended
            // before the display and the folder it uses go away.
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            display.Kill();
            display.WaitForExit();
            Directory.Delete(player, recursive: true);
        }
    }

    /// <summary>Every file under the folder with its bytes.</summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    /// <summary>
    /// The method's name hides the Encoding class within this type, so the class is written with
    /// its full name.
    /// </summary>
    private static string Encoding(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);
}
