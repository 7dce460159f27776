/*
 * Checks that a Classic game survives the end of its process through the save file in a shared
 * folder. The main test starts a child process that plays and reports each write on its output,
 * kills it, and loads the same folder in a scene here; the save must equal the last finished write
 * or the one under way. The other two tests play in this process, close the scene and open a
 * second one on the same folder, once after a lost game and once after a game that ran out of
 * moves.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Continue;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Corvane.Tests.Content;
using Ludix.Serialization;
using Child = SaveCrashChild.ClassicPlayChild;

namespace Corvane.Tests.Play;

/// <summary>
/// A Classic game in progress outlives its process: a player process killed between (or during) placements leaves the
/// game its last finished or its last started write describes, and the next start continues that board, dock and
/// score. A lost game is not continued; a continued game with no fitting figure goes straight into the no-moves flow.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ClassicContinueTests : IDisposable
{
    private const int Kills = 6;

    private static readonly ActiveSession classic = new(GameMode.Classic, 0);

    /// <summary>
    /// xUnit creates an instance for each test, so every test has its own folder, while the scenes
    /// and child processes within one test share it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-continue-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_player_killed_between_placements_is_continued_with_the_same_board_dock_and_score()
    {
        // The fixed seed repeats the same plan of 2 to 6 writes and 0 to 29 extra milliseconds per
        // round; where exactly the kill lands still depends on the machine.
        var random = new Random(1234);
        var continuedGames = 0;
        for (var round = 0; round < Kills; round++)
        {
            var run = PlayAndKill(folder, random.Next(2, 7), random.Next(0, 30), seed: 100 + round);
            Assert.True(run.LastSaved != null, $"round {round}: the player wrote nothing before it was killed");

            // Loading is held back so that the save can be examined as the killed player left it,
            // before the game acts on it.
            using var scene = new PlayScene(classic, savedFolder: folder, load: false);
            var kept = ClassicGameKeeper.Save!;
            var keptText = FieldJson.ToJson(kept);
            // Both texts are valid because a kill during a write may leave either the old file or
            // the new one, but nothing in between.
            Assert.True(keptText == run.LastSaved || keptText == run.InFlight, $"round {round}: the save holds a game the player never wrote:\n{keptText}");
            Assert.False(SaveController.LastLoadCorrupt || SaveController.RecoveredFromBackup, $"round {round}: the save file was damaged");
            // A copy by way of JSON stays as it was read, whereas the live save object may change
            // once the game loads and plays on.
            var keptCopy = FieldJson.FromJson<ClassicGameSave>(keptText);

            scene.Load();
            if (!keptCopy.isInProgress)
            {
                // The kill came right after a game was lost: a new game starts.
                Assert.Equal(0, Score.Value);
                continue;
            }
            continuedGames++;
            var now = new ClassicGameSave();
            ClassicGameKeeper.Capture(now, PlayScene.Board, PlayScene.Dock);
            Assert.Equal(keptCopy.cells, now.cells);
            Assert.Equal(FieldJson.ToJson(keptCopy.dock), FieldJson.ToJson(now.dock));
            // Lines collected but not yet scored are paid out on loading. With a combo of 2, 3
            // lines and a line score of 10, a saved score of 100 must come back as 160; with no
            // lines it stays 100.
            var pendingLines = keptCopy.linesCollected > 0 ? keptCopy.comboCounter * keptCopy.linesCollected * scene.Content.GameData.scoreData.scorePerLine : 0;
            Assert.Equal(keptCopy.score + pendingLines, Score.Value);
            Assert.Equal(keptCopy.comboCounter, ComboManager.ComboCounter);
            Assert.Empty(scene.Errors);
        }
        // One of the six kills may fall just after a loss. More than that would leave the continue
        // path barely tested.
        Assert.True(continuedGames >= Kills - 1, $"only {continuedGames} of {Kills} kills left a game to continue");
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt.*"));
    }

    [Fact]
    public void A_lost_game_is_not_continued()
    {
        // The inner scope closes the first scene before the second one opens the same folder.
        using (var scene = new PlayScene(classic, savedFolder: folder))
        {
            PlayFlowTests.RunOutOfMoves(scene);
            // Running out of moves does not yet lose the game: it stays saved until the revive
            // offer has lapsed.
            Assert.True(ClassicGameKeeper.HasGame);
            // No coins for the revive: its timer runs out and the game is lost.
            scene.Host.Advance(LevelController.NO_MOVES_DELAY + LevelController.REVIVE_DURATION + 1f);
            Assert.True(scene.Host.RunUntil(() => PlayScene.ResultPage != null, 10f), "the lost game showed no result page");
            Assert.False(ClassicGameKeeper.HasGame);
            // Writes may still be running in the background, and the next scene must read the
            // finished file.
            SaveController.WaitForPendingWrites();
        }

        using var next = new PlayScene(classic, savedFolder: folder);
        Assert.Equal(0, PlayScene.Board.Model.OccupiedCount);
        Assert.Equal(0, Score.Value);
        Assert.False(LevelController.NoMoreMoves);
        Assert.Empty(next.Errors);
    }

    [Fact]
    public void A_continued_game_whose_dock_has_no_fitting_figure_goes_into_the_no_moves_flow()
    {
        int score;
        int occupied;
        using (var scene = new PlayScene(classic, savedFolder: folder))
        {
            PlayFlowTests.RunOutOfMoves(scene);
            score = Score.Value;
            occupied = PlayScene.Board.Model.OccupiedCount;
            SaveController.WaitForPendingWrites();
        }

        using var next = new PlayScene(classic, savedFolder: folder);
        Assert.Equal(occupied, PlayScene.Board.Model.OccupiedCount);
        Assert.Equal(score, Score.Value);
        // Set directly after loading, without a move being made, so the check for a fitting figure
        // has to be part of continuing a game.
        Assert.True(LevelController.NoMoreMoves);
        Assert.True(PlayScene.Game.IsNoSpaceLabelShown);
        next.Host.Advance(LevelController.NO_MOVES_DELAY + 0.2f);
        Assert.True(PlayScene.Revive.IsPending);
        Assert.Empty(next.Errors);
    }

    private sealed record Run(string? LastSaved, string? InFlight);

    /// <summary>Lets the player make some writes, kills it a moment later, and answers its last finished write and the one it had under way.</summary>
    private static Run PlayAndKill(string dataFolder, int writes, int extraMilliseconds, int seed)
    {
        // The variable names the dotnet host running the tests, if it is set; otherwise the one on
        // the path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Child).Assembly.Location);
        start.ArgumentList.Add(Child.MODE);
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(ContentTests.RepositoryContent());
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start)!;
        string? lastSaved = null;
        string? inFlight = null;
        var saves = 0;
        var gate = new object();
        using var enough = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            // The loop ends when the output closes, which happens at the latest when the child
            // dies.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (gate)
                {
                    // A writing line comes without proof that the write ended; only a saved line
                    // moves the text to the finished side and counts towards the target.
                    if (line.StartsWith("writing ", StringComparison.Ordinal)) inFlight = line["writing ".Length..];
                    else if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        lastSaved = line["saved ".Length..];
                        if (++saves >= writes) enough.Set();
                    }
                }
            }
            // A child that ends early also releases the waiting thread, which would otherwise sit
            // out the full 60 seconds.
            enough.Set();
        });
        reader.Start();
        enough.Wait(TimeSpan.FromSeconds(60));
        // The extra delay moves the kill away from the moment a write was reported, so that it can
        // fall into a later placement or write.
        Thread.Sleep(extraMilliseconds);
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        process.WaitForExit();
        // Lines sent before the kill may still be in the pipe; the result is complete only after
        // the reader has drained it.
        reader.Join();
        lock (gate) return new Run(lastSaved, inFlight);
    }
}
