/*
 * Tests how replay files are written, read and refused, and what surrounds them: the command
 * line's replay options, the content version, the store's limit and the restored random sequence.
 * Sample supplies one fixed record; DamagedFiles and OlderLayout derive unusable files from its
 * written form, so they depend on its values and on the writer's exact spacing. RunRefused goes
 * through Program.Main and returns the line printed to the error stream. Console.Error and the
 * persistent data path belong to the whole process, so the tests that replace them put them back
 * in finally blocks.
 */
using System.Text;
using Corvane.Desktop;
using Corvane.Game.Content;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Replays;
using Corvane.Tests.Content;
using Ludix.Core;

namespace Corvane.Tests.Replays;

/// <summary>Replay files: what is written reads back the same; a damaged, foreign or other-content file is refused with a clear message and nothing changes.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReplayFileTests
{
    /// <summary>
    /// Gives a new record on each call, so a test may change its copy. Its values are also search
    /// texts in DamagedFiles: if one changes here, a replacement there may find nothing and leave a
    /// good file that is not refused.
    /// </summary>
    private static GameRecord Sample()
    {
        // The cells must number width times height, here 4, and the width of 2 limits a step's x
        // to 0 or 1; two of the damaged files break these rules.
        var start = new BoardSnapshot { width = 2, height = 2, cells = new[] { 0, 3, 0, 0 }, score = 5, resetCounter = 3 };
        // The shape has one character for each cell of a 2 by 1 figure. The second entry keeps its
        // defaults, so an inactive slot goes through the file as well.
        start.dock = new[] { new SavedDockFigure { isActive = true, width = 2, height = 1, shape = "XX", color = 4, name = "bar" }, new SavedDockFigure() };
        var record = new GameRecord
        {
            ContentVersion = new string('a', 64),
            Mode = GameMode.Classic,
            Seed = -7,
            RandomState = 0xFEDCBA9876543210UL,
            Continued = true,
            StartState = new GameStartState { coins = 120, lives = 6, infiniteLives = true, skin = "pastel", maxReachedLevel = 4, highScore = 2614 },
            Start = start,
            Outcome = ReplayOutcome.Failed,
            EndTime = 12.5f,
            End = new BoardSnapshot { width = 2, height = 2, cells = new[] { 1, 3, 0, 7 }, score = 40, comboCounter = 2, linesCollected = 1 },
            StartedAtUtc = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc),
        };
        // A valid sequence with times that never go back: a placement, an offer answered after a
        // visit to the store, then an offer that runs out. Positions 0 to 6 are the indexes the
        // refusal messages name, such as events[3] for the closing of the store.
        record.Events.Add(ReplayEvent.Place(1.25f, 0, 1, 0));
        record.Events.Add(ReplayEvent.ReviveOffered(6f));
        record.Events.Add(ReplayEvent.StoreOpened(7f));
        record.Events.Add(ReplayEvent.StoreClosed(8.5f, 920));
        record.Events.Add(ReplayEvent.Revive(9.5f, accepted: true));
        record.Events.Add(ReplayEvent.ReviveOffered(10f));
        record.Events.Add(ReplayEvent.Revive(11f, accepted: false, timedOut: true));
        return record;
    }

    [Fact]
    public void A_written_record_reads_back_with_every_field()
    {
        var record = Sample();
        var read = GameRecordJson.Read(GameRecordJson.Write(record));
        // Equal bytes show that reading loses nothing the writer puts out; the checks after it
        // compare single values with the record itself.
        Assert.Equal(GameRecordJson.Write(record), GameRecordJson.Write(read));
        Assert.Equal(record.RandomState, read.RandomState);
        Assert.Equal(record.Seed, read.Seed);
        Assert.Equal(record.Events, read.Events);
        Assert.Equal("XX", read.Start.dock[0].shape);
        Assert.Equal(record.End.cells, read.End.cells);
        Assert.Equal(record.StartedAtUtc, read.StartedAtUtc);
        Assert.Equal((120, 6, true, "pastel", 4, 2614), (read.StartState.coins, read.StartState.lives, read.StartState.infiniteLives, read.StartState.skin, read.StartState.maxReachedLevel, read.StartState.highScore));
    }

    /// <summary>
    /// Each row pairs a file's text with a phrase its refusal must contain.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles()
    {
        // Replace changes every match, and the refusal names the first step that breaks a rule:
        // turning "reviveOffered" into "undo" alters steps 1 and 5, and the message speaks of
        // events[1]. Likewise a time of 0.5 in place of 7 at step 2 falls before the 6 of step 1.
        var good = Encoding.UTF8.GetString(GameRecordJson.Write(Sample()));
        // The order of the checks shows here too: the save file with formatVersion 1 is refused as
        // no replay, not as a replay of an older version.
        return new TheoryData<string, string>
        {
            { "", "not valid JSON" },
            { "not json at all", "not valid JSON" },
            { good[..(good.Length / 2)], "not valid JSON" },
            { "[1, 2]", "top level is not an object" },
            { "{\"format\": \"corvane-save\", \"formatVersion\": 1}", "it is not a replay" },
            { "{\"name\": \"a foreign file\"}", "it is not a replay" },
            { good.Replace("\"formatVersion\": 2", "\"formatVersion\": 3"), "format version 3" },
            { good.Replace("\"continued\": true", "\"continued\": true, \"extra\": 1"), "unknown field \"extra\"" },
            { good.Replace("\"mode\": \"classic\"", "\"mode\": \"puzzle\""), "\"mode\" is 'puzzle'" },
            { good.Replace("\"randomState\": \"fedcba9876543210\"", "\"randomState\": \"12\""), "\"randomState\" is not 16 hex digits" },
            { good.Replace("\"cells\": [\n      0,\n      3,\n      0,\n      0\n    ]", "\"cells\": [0, 3]"), "start.cells has 2 entries, not 4" },
            { good.Replace("\"slot\": 0", "\"slot\": 40"), "events[0].slot is not a whole number from 0 to 15" },
            { good.Replace("\"x\": 1", "\"x\": 2"), "events[0].x is not a whole number from 0 to 1" },
            { good.Replace("\"time\": 7", "\"time\": 0.5"), "events[2] has the time 0.5, before the step ahead of it" },
            { good.Replace("\"type\": \"reviveOffered\"", "\"type\": \"undo\""), "events[1] has the type 'undo'" },
            { good.Replace("\"type\": \"reviveOffered\"", "\"type\": \"storeOpened\""), "events[1] answers no revive offer" },
            { good.Replace("\"type\": \"storeOpened\"", "\"type\": \"revive\", \"accepted\": false, \"timedOut\": false"), "events[3] closes a store that was not opened" },
            { good.Replace("\"type\": \"storeClosed\"", "\"type\": \"storeOpened\""), "events[3] comes while the store is open" },
            { good.Replace("\"type\": \"storeOpened\"", "\"type\": \"reviveOffered\""), "events[2] comes while the revive offer waits for its answer" },
            { good.Replace("\"accepted\": false", "\"accepted\": true"), "events[6] is accepted and timed out at once" },
            { good.Replace("\"coins\": 920", "\"coins\": -1"), "events[3].coins is not a whole number" },
            { good.Replace("\"skin\": \"pastel\",", ""), "startState has no \"skin\"" },
            { good.Replace("\"lives\": 6", "\"lives\": \"six\""), "startState.lives is String, not Number" },
            { good.Replace("\"shape\": \"XX\"", "\"shape\": \"X?\""), "start.dock[0] is not a figure" },
            { good.Replace("\"score\": 40", "\"score\": -1"), "end.score is not a whole number" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_naming_the_file_and_the_problem_and_is_left_as_it_was(string text, string problem)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("corvane-replay-bad-").FullName, "bad.json");
        File.WriteAllText(path, text);
        // Kept to show that a refusal neither rewrites nor removes the file.
        var before = File.ReadAllBytes(path);

        var e = Assert.Throws<ReplayFormatException>(() => GameRecordJson.ReadFile(path));
        // ReadFile has to add the path, so that a player can tell which file is meant.
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>A record of the first layout: no start state, no store steps, revive answers without how they came.</summary>
    private static string OlderLayout()
    {
        // Starts from a current record, so that what differs is the older layout: version 1, no
        // startState and plainer events.
        using var document = System.Text.Json.JsonDocument.Parse(GameRecordJson.Write(Sample()));
        var root = new Dictionary<string, object?>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (property.Name == "startState") continue;
            root[property.Name] = property.Name == "formatVersion" ? 1 : property.Value.Clone();
        }
        // Replaces the events copied in the loop, because the store steps among them did not exist
        // in that layout.
        root["events"] = new[] { new { type = "place", time = 1.25, slot = 0, x = 1, y = 0 } };
        return System.Text.Json.JsonSerializer.Serialize(root);
    }

    [Fact]
    public void A_record_of_the_older_layout_is_refused_as_recorded_by_an_older_version_in_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-replay-old-").FullName;
        var path = Path.Combine(folder, "old.json");
        File.WriteAllText(path, OlderLayout());

        var e = Assert.Throws<ReplayFormatException>(() => GameRecordJson.ReadFile(path));
        Assert.Equal(ReplayRefusal.OlderVersion, e.Refusal);
        // The sample's content version is not that of the game either, yet the message is about
        // the older format: the version of the layout is checked before the content.
        Assert.Equal($"The replay file '{path}' is not usable: it was recorded by an older version of the game (record format 1), without the coins, lives, skin and progress the game started from, so it cannot be replayed", RunRefused(path));
        // Passes the record's own content version, so other content cannot be the reason for this
        // refusal.
        Assert.Equal(ReplayRefusal.OlderVersion, KeptGame.Read(path, new string('a', 64)).Refusal);
    }

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8, and 0xC3 needs a continuation byte, which the second row ends
    /// without.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0x7B }, "not UTF-8 text")]
    [InlineData(new byte[] { 0x7B, 0x22, 0xC3 }, "not UTF-8 text")]
    public void Bytes_that_are_not_text_are_refused(byte[] bytes, string problem)
    {
        var e = Assert.Throws<ReplayFormatException>(() => GameRecordJson.Read(bytes));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_refuses_a_damaged_a_missing_and_an_other_content_replay_before_starting()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-replay-cli-").FullName;
        var damaged = Path.Combine(folder, "damaged.json");
        // The text breaks off before the value of contentVersion. It also claims version 1, but
        // invalid JSON is reported first, since no field can be relied on before the text parses.
        File.WriteAllText(damaged, "{\"format\": \"corvane-replay\", \"formatVersion\": 1, \"contentVersion\": ");
        var foreign = Path.Combine(folder, "foreign.json");
        // A well-formed file whose content version is 64 times "a", so only the comparison with
        // the game's content can refuse it. The message shows the first twelve characters.
        File.WriteAllBytes(foreign, GameRecordJson.Write(Sample()));

        Assert.StartsWith($"The replay file '{damaged}' is not usable: it is not valid JSON", RunRefused(damaged), StringComparison.Ordinal);
        Assert.Equal($"The replay file '{Path.Combine(folder, "none.json")}' does not exist.", RunRefused(Path.Combine(folder, "none.json")));
        Assert.StartsWith("This replay was recorded with other game content (version aaaaaaaaaaaa); this game's content is version ", RunRefused(foreign), StringComparison.Ordinal);
        // Nothing was written beside the files.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    /// <summary>
    /// The expected start of the message comes first, and what follows is the command line. x.json
    /// need not exist, because these refusals come from parsing the options alone.
    /// </summary>
    [Theory]
    [InlineData("--replay needs a replay file.", "--replay")]
    [InlineData("--replay-speed must be normal or fast, got 'slow'", "--replay", "x.json", "--replay-speed", "slow")]
    [InlineData("--replay-speed only applies to --replay.", "--replay-speed", "fast")]
    [InlineData("--replay plays the recorded game in a temporary data folder", "--replay", "x.json", "--data-dir", "/tmp/x")]
    [InlineData("--replay plays the recorded game in a temporary data folder", "--replay", "x.json", "--autoplay")]
    public void Bad_replay_options_are_refused(string expected, params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out var error));
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_replay_options_are_read()
    {
        // Passing error as the assertion's message shows the reason if parsing fails.
        Assert.True(GameCommandLine.TryParse(new[] { "--replay", "game.json", "--replay-speed", "fast", "--screenshot", "/tmp/r.png", "--frames", "9" }, out var options, out var error), error);
        // A fast replay runs on the recorded game times, one frame's worth per frame, drawn without waiting.
        var host = new Ludix.Desktop.DesktopHostOptions { ScreenshotPath = "/tmp/r.png", ScreenshotFrames = 9, ManualFrameTime = GameCommandLine.REPLAY_FRAME_TIME, Unpaced = true, VSync = false };
        // The options are compared as a whole, so an option set by mistake fails the test as much
        // as a missing one.
        Assert.Equal(new LaunchOptions { ReplayFile = "game.json", FastReplay = true, StartsGame = true, Host = host }, options);
    }

    [Fact]
    public void The_content_version_changes_with_any_file_and_with_a_rename()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-content-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "a.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "levels", "b.json"), "[1]");
        var first = ContentVersion.Compute(folder);
        // The same folder must give the same version again; otherwise a replay would be refused by
        // the very content it was recorded with.
        Assert.Equal(first, ContentVersion.Compute(folder));
        Assert.Matches("^[0-9a-f]{64}$", first);

        // The new text is as long as the old one, so a version built from names and sizes would
        // not change here.
        File.WriteAllText(Path.Combine(folder, "levels", "b.json"), "[2]");
        var changed = ContentVersion.Compute(folder);
        // The bytes stay the same and only the name changes, so the relative path has to be part
        // of the version.
        File.Move(Path.Combine(folder, "levels", "b.json"), Path.Combine(folder, "levels", "c.json"));
        var renamed = ContentVersion.Compute(folder);
        // Three entries in the set mean that no two of the versions are equal.
        Assert.Equal(3, new HashSet<string> { first, changed, renamed }.Count);
        Assert.Equal(64, ContentVersion.Compute(ContentTests.RepositoryContent()).Length);
    }

    [Fact]
    public void The_store_keeps_the_newest_twenty_records()
    {
        // The store writes below this path, so a folder of its own gives the test an empty start
        // and an exact count.
        var previous = Application.PersistentDataPath;
        Application.PersistentDataPath = Directory.CreateTempSubdirectory("corvane-replay-store-").FullName;
        try
        {
            var record = Sample();
            // Writes five more than the store keeps: with a limit of 20 these are minutes 0 to 24,
            // of which 0 to 4 must go. Files lists the oldest first, so the first is minute 5 and
            // the last minute 24.
            for (var i = 0; i < ReplayStore.KEEP + 5; i++)
            {
                // The file name comes from the start time, so moving it on by a minute makes the
                // same record a new file.
                record.StartedAtUtc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i);
                Assert.NotNull(ReplayStore.Keep(record));
            }
            var files = ReplayStore.Files();
            Assert.Equal(ReplayStore.KEEP, files.Count);
            Assert.EndsWith("game-20240101-000500-000.json", files[0], StringComparison.Ordinal);
            Assert.Equal(24, GameRecordJson.ReadFile(files[^1]).StartedAtUtc.Minute);
        }
        finally
        {
            Application.PersistentDataPath = previous;
        }
    }

    [Fact]
    public void The_random_state_puts_the_sequence_back_where_it_stood()
    {
        RandomSource.Seed(42);
        // Moves the sequence away from its start, so that seeding with 42 again would not be
        // enough to pass.
        for (var i = 0; i < 17; i++) RandomSource.Range(0, 9);
        // Must be read before the expected numbers are drawn, since each draw moves the state on.
        var state = RandomSource.State;
        var expected = new[] { RandomSource.Range(0, 1000), RandomSource.Range(-5, 5), (int)(RandomSource.Value * 1e6f) };
        // Leaves the seeded sequence and draws once more, so the numbers below can only match if
        // Restore truly puts the state back.
        RandomSource.Unseed();
        RandomSource.Range(0, 9);

        RandomSource.Restore(state, 42);
        // The same three draws in the same order and with the same ranges; the fraction is
        // compared as a whole number of millionths.
        Assert.Equal(expected, new[] { RandomSource.Range(0, 1000), RandomSource.Range(-5, 5), (int)(RandomSource.Value * 1e6f) });
        Assert.Equal(42, RandomSource.CurrentSeed);
        // Leaves the source unseeded, so that later tests do not inherit this sequence.
        RandomSource.Unseed();
    }

    /// <summary>
    /// Runs the program's entry point in the test process and expects it to refuse the file: exit
    /// code 2 and exactly one non-empty line on the error stream, which is returned. It suits only
    /// files that are refused, since a usable one would start the game here.
    /// </summary>
    private static string RunRefused(string file)
    {
        var previous = Console.Error;
        var error = new StringWriter();
        // Console.Error is shared by the process, so it is swapped only around the call and
        // restored even if Main throws.
        Console.SetError(error);
        int exitCode;
        try
        {
            exitCode = Program.Main(new[] { "--replay", file });
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal(2, exitCode);
        return Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
