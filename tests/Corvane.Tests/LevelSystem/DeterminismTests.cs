/*
 * Checks that a seed fixes a whole classic game, and that the static scene path and a bare Round
 * play it alike. Two scripted players draw deals from the seeded RandomSource, put figures on the
 * first cell that takes them and write a text transcript, which the tests compare as one string.
 * PlayScriptedGame goes through LevelController and Score, PlayScriptedRound through a Round
 * instance. Both must keep the same turn count, scan order and line format, or the comparison
 * fails for reasons outside the rules.
 */
using System.Text;
using Corvane.Game;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Corvane.Tests.Content;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>
/// The players reset and fill process-wide statics, so the shared xUnit collection keeps these
/// tests from running in parallel with others in it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DeterminismTests : IDisposable
{
    /// <summary>
    /// Static, so the random name is chosen once per test process, and the folder that Dispose
    /// deletes is the one the constructor set.
    /// </summary>
    private static readonly string dataFolder = Path.Combine(Path.GetTempPath(), "corvane-determinism-" + Guid.NewGuid().ToString("N"));

    public DeterminismTests()
    {
        Log.ConsoleEnabled = false;
        Application.PersistentDataPath = dataFolder;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        // Directory.Delete throws on a missing folder, so a test that saved nothing has to skip
        // the call.
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Plays a classic game with the shipped content: every deal's figures go to the first cell where they fit, lines
    /// score after the combo delay. Answers the transcript of deals, placements and scores.
    /// </summary>
    private static string PlayScriptedGame(int seed)
    {
        // A test may play twice in one process; without this the second game would start from the
        // first one's score and random state.
        GameStatics.Reset();
        var transcript = new StringBuilder();
        using var host = new HeadlessHost();
        SaveController.Init(0f, true);
        var content = GameInitModule.Load(ContentTests.RepositoryContent());
        // Seeded after the content is loaded, as in PlayScriptedRound, so both players start their
        // draws from the same point.
        RandomSource.Seed(seed);
        var combo = new GameObject("Combo").AddComponent<ComboManager>();
        combo.Configure(content.Combo);
        Score.Init(content.GameData.scoreData);
        combo.Init();
        var classic = content.GameData.levelDatabase.infiniteLevelData!;
        var board = BoardPreview.Build(classic, Array.Empty<PreloadLevelData>());
        var dealer = LevelController.FiguresHandler!;
        dealer.OnLevelLoaded(0, board);

        for (var turn = 0; turn < 60; turn++)
        {
            var dealt = dealer.GetRandomFigures(3);
            transcript.Append("deal ").AppendJoin(", ", dealt.Select(f => f.name)).Append('\n');
            foreach (var figure in dealt)
            {
                if (!TryPlaceFirstFit(figure, out var at))
                {
                    transcript.Append("no move for ").Append(figure.name).Append('\n');
                    return transcript.Append("score ").Append(Score.Value).ToString();
                }
                // Block points are added by the script, active cells times scorePerBlock, to match
                // the ScoreChange that the round player adds.
                Score.Add(figure.activePoints * Score.Data!.scorePerBlock);
                // Line points arrive only after the combo delay, so time has to pass before the
                // score is written down.
                host.Advance(0.25f);
                transcript.Append("  ").Append(figure.name).Append(" at ").Append(at).Append(" -> ").Append(Score.Value).Append('\n');
            }
        }
        return transcript.Append("score ").Append(Score.Value).ToString();
    }

    /// <summary>
    /// The same scripted game on a round of its own, with no engine and no scene: the combo is applied right after each
    /// placement, as the scene's quiet time has passed by then. Answers the same kind of transcript.
    /// </summary>
    private static string PlayScriptedRound(int seed)
    {
        GameStatics.Reset();
        var transcript = new StringBuilder();
        var content = GameInitModule.Load(ContentTests.RepositoryContent());
        RandomSource.Seed(seed);
        var round = new Round();
        round.SetUp(content.GameData.levelDatabase);
        round.Score.Init(content.GameData.scoreData, null);
        round.Combo.Start(content.Combo.stepsResetCounter);
        round.Begin(content.GameData.levelDatabase.infiniteLevelData!);

        for (var turn = 0; turn < 60; turn++)
        {
            var dealt = round.Dealer!.GetRandomFigures(3);
            transcript.Append("deal ").AppendJoin(", ", dealt.Select(f => f.name)).Append('\n');
            foreach (var figure in dealt)
            {
                var outcome = FirstFit(round, figure);
                if (outcome == null)
                {
                    transcript.Append("no move for ").Append(figure.name).Append('\n');
                    return transcript.Append("score ").Append(round.Score.Value).ToString();
                }
                // Place reports the block points but leaves the score alone; they go in before the
                // combo, in the same order as in the scene.
                round.Score.Add(outcome.ScoreChange);
                round.ApplyCombo();
                transcript.Append("  ").Append(figure.name).Append(" at ").Append(outcome.Cell).Append(" -> ").Append(round.Score.Value).Append('\n');
            }
        }
        return transcript.Append("score ").Append(round.Score.Value).ToString();
    }

    private static PlacementOutcome? FirstFit(Round round, LevelFigure figure)
    {
        for (var y = 0; y < round.Board!.Height; y++)
        {
            for (var x = 0; x < round.Board.Width; x++)
            {
                // Place returns null and changes nothing where the figure does not fit, so trying
                // cell after cell alters the board just once.
                if (round.Place(figure, new Vector2Int(x, y)) is { } outcome) return outcome;
            }
        }
        return null;
    }

    /// <summary>
    /// Scans x within y from (0, 0), exactly as FirstFit does; another order would make the two
    /// transcripts part ways. A successful PlaceElement has already changed the board.
    /// </summary>
    private static bool TryPlaceFirstFit(LevelFigure figure, out Vector2Int at)
    {
        var board = LevelController.LevelRepresentation!;
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                at = new Vector2Int(x, y);
                if (LevelController.PlaceElement(null, ElementSpriteType.Red, figure, at)) return true;
            }
        }
        at = new Vector2Int(-1, -1);
        return false;
    }

    [Fact]
    public void ASeededGame_DealsTheSameFiguresAndScoresTheSameOnEveryRun()
    {
        var first = PlayScriptedGame(42);
        var second = PlayScriptedGame(42);

        Assert.Equal(first, second);
        var lines = first.Split('\n');
        // Guards against two equal but nearly empty transcripts, such as a game that ends on its
        // first deal.
        Assert.True(lines.Count(l => l.StartsWith("deal ", StringComparison.Ordinal)) >= 5, first);
        // The transcript ends without a line break, so its last line is the score: "score 640"
        // would give 640.
        var finalScore = int.Parse(lines[^1]["score ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(finalScore >= 100, "the scripted game should clear at least one line:\n" + first);
    }

    [Fact]
    public void ARoundWithNoScene_PlaysTheSameSeededGameAsTheScene()
    {
        var scene = PlayScriptedGame(42);
        var rules = PlayScriptedRound(42);

        Assert.Equal(scene, rules);
    }
}
