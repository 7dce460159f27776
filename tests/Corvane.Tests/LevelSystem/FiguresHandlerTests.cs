/*
 * Tests which figures the dealer offers and how it weighs a placement, on hand-drawn boards. The
 * Dealer helper starts the static LevelController.Round with a given catalogue, preset and level
 * index, paints the cells and hands back that round's dealer. Tests then steer it through two
 * shared statics: Score decides which figures and chances are reached, and RandomSource is
 * reseeded to replay a draw. Because a new Dealer call restarts the same round, a dealer should be
 * used before the next one is made.
 */
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>The dealer on the session round's board, with no engine and no scene: the rules alone.</summary>
[Collection(EngineCollection.Name)]
public sealed class FiguresHandlerTests : IDisposable
{
    /// <summary>
    /// Text rows run from top to bottom; this eight by eight empty board is what Dealer falls back
    /// on when a test gives no rows.
    /// </summary>
    private static readonly string[] empty8 = Enumerable.Repeat("........", 8).ToArray();

    /// <summary>
    /// Runs before each test, since xUnit creates a new instance per test, so score and seed start
    /// afresh.
    /// </summary>
    public FiguresHandlerTests()
    {
        Log.ConsoleEnabled = false;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Log.ConsoleEnabled = true;
    }

    private static Round Round => LevelController.Round;

    private static LevelFigure Figure(params string[] rows) => FigureText.Parse(0, rows);

    private static LevelFigure Figure(int minimumScore, params string[] rows) => FigureText.Parse(minimumScore, rows);

    private static DifficultyPreset Preset(params (int Score, float Chance)[] entries) => new()
    {
        dockSpawnSettings = entries.Select(e => new DockSpawnSettings(e.Score, e.Chance)).ToArray(),
    };

    /// <summary>The round's dealer over the figures, for a level on the board written as rows of 'X' and '.', top row first.</summary>
    private static FiguresHandler Dealer(LevelFigure[] figures, DifficultyPreset? preset = null, int levelIndex = 0, params string[] rows)
    {
        // Without rows the params array is empty, and rows[0] below would throw.
        if (rows.Length == 0) rows = empty8;
        var level = new InfiniteModeLevelData { size = new Vector2Int(rows[0].Length, rows.Length), difficultyPreset = preset };
        Round.SetUp(new LevelDatabase { figures = figures });
        Round.Begin(level, levelIndex);
        // Cells are painted after Begin, because the board exists only from then on. Text row 0 is
        // the top, while y grows upwards: with 8 rows, r = 0 goes to y = 7 and r = 7 to y = 0.
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < rows[r].Length; x++) Round.Board![x, rows.Length - 1 - r] = rows[r][x] == 'X';
        }
        return Round.Dealer!;
    }

    [Theory]
    [InlineData(0, false)]   // every entry starts above the score: never perfect, and no draw is made
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void PerfectPlacementChance_NeedsAnEntryAtOrBelowTheScore(int score, bool drawn)
    {
        var dealer = Dealer(new[] { Figure("X") }, Preset((100, 1f), (300, 1f)));
        Score.Add(score);
        // Reads the first two values of the seed up front. After reseeding, the next value tells
        // whether the dealer drew: it is the second one if a draw was made and still the first if
        // not. At score 99 no entry is reached, at 100 the first one is.
        RandomSource.Seed(4);
        var expectedNext = RandomSource.Value;
        var nextAfterDraw = RandomSource.Value;

        RandomSource.Seed(4);
        Assert.Equal(drawn, dealer.PerfectPlacementChance());
        Assert.Equal(drawn ? nextAfterDraw : expectedNext, RandomSource.Value);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(499, 1f)]
    [InlineData(500, 0.25f)]
    [InlineData(10000, 0.25f)]
    public void PerfectPlacementChance_UsesTheHighestEntryReached(int score, float chance)
    {
        // Listed out of order: the dealer sorts the entries by score.
        var dealer = Dealer(new[] { Figure("X") }, Preset((500, 0.25f), (0, 1f)));
        Score.Add(score);
        // Replays the draw for 40 seeds: the dealer must answer true exactly when the first value
        // is at or below the chance. At 499 the entry from 0 gives 1, at 500 the other gives 0.25.
        for (var seed = 0; seed < 40; seed++)
        {
            RandomSource.Seed(seed);
            var r = RandomSource.Value;
            RandomSource.Seed(seed);
            Assert.Equal(r <= chance, dealer.PerfectPlacementChance());
        }
    }

    [Fact]
    public void PerfectPlacementChance_WithoutAPreset_IsAlwaysFalse()
    {
        // No preset and a preset with no entries must behave alike.
        Assert.False(Dealer(new[] { Figure("X") }).PerfectPlacementChance());
        Assert.False(Dealer(new[] { Figure("X") }, Preset()).PerfectPlacementChance());
    }

    [Fact]
    public void FullChance_DealsEveryFigureWhereItClearsTheMostBlocks()
    {
        // Row 0 lacks two cells; a horizontal 2-bar there clears its own two blocks (weight 1 + 20 + 3), better than anything else.
        var bar = Figure("XX");
        var single = Figure("X");
        var dealer = Dealer(new[] { single, bar }, Preset((0, 1f)), 0,
            "........", "........", "........", "........", "........", "........", "........", "XXX..XXX");
        var matrix = Round.Board!.Clone();

        Assert.Equal(24, dealer.EvaluateFigurePlacement(bar, matrix, new Vector2Int(3, 0)));
        Assert.Equal(4, dealer.EvaluateFigurePlacement(single, matrix, new Vector2Int(3, 0)));
        // Minus one marks a placement that is not possible: at x = 2 the bar meets a filled cell,
        // and at x = 7 its second cell would be off the eight-wide board.
        Assert.Equal(-1, dealer.EvaluateFigurePlacement(bar, matrix, new Vector2Int(2, 0)));
        Assert.Equal(-1, dealer.EvaluateFigurePlacement(bar, matrix, new Vector2Int(7, 3)));
        // Weighing a placement must leave the matrix as it was, since the same one is used for the
        // next candidates.
        Assert.False(matrix[3, 0] || matrix[4, 0]);

        // Several seeds, because a single best candidate must win whatever the random source
        // gives.
        for (var seed = 0; seed < 10; seed++)
        {
            RandomSource.Seed(seed);
            var best = dealer.GetPerfectFigures(matrix, null);
            Assert.Equal((bar, new Vector2Int(3, 0)), (best!.Value.Figure, best.Value.Position));
        }
    }

    [Theory]
    [InlineData(1, 0.3)]
    [InlineData(2, 0.6)]
    [InlineData(3, 0.85)]
    public void CandidateSearch_FindsTheHeaviestPlacementThatTheSpelledOutWeightGives(int seed, double density)
    {
        var figures = new[] { Figure("X"), Figure("XX"), Figure("X", "X", "X"), Figure("X.", "XX"), Figure(".X.", "XXX"), Figure("XX", "XX"), Figure("XXXXX") };
        // A fixed seed makes the same board on each run, and its own generator leaves RandomSource
        // untouched.
        var fill = new System.Random(seed);
        var rows = Enumerable.Range(0, 8).Select(_ => new string(Enumerable.Range(0, 8).Select(_ => fill.NextDouble() < density ? 'X' : '.').ToArray())).ToArray();
        var dealer = Dealer(figures, null, 0, rows);
        var matrix = Round.Board!.Clone();
        // Starts at 1, as the search treats a weight of 1 or less as no candidate. Impossible
        // placements weigh -1 and so cannot raise it.
        var heaviest = 1;
        foreach (var figure in figures)
            for (var y = 0; y <= 8 - figure.size.Y; y++)
                for (var x = 0; x <= 8 - figure.size.X; x++)
                    heaviest = Math.Max(heaviest, dealer.EvaluateFigurePlacement(figure, matrix, new Vector2Int(x, y)));

        RandomSource.Seed(seed);
        var best = dealer.GetPerfectFigures(matrix, null);

        // With nothing above 1 the search must answer null; otherwise its weight is compared, not
        // its figure, since several placements may share the top weight.
        if (heaviest <= 1)
        {
            Assert.Null(best);
            return;
        }
        Assert.Equal(heaviest, best!.Value.Weight);
        Assert.Equal(heaviest, dealer.EvaluateFigurePlacement(best.Value.Figure, matrix, best.Value.Position));
    }

    [Fact]
    public void FigureWeight_CountsACellOnAFullRowAndAFullColumnOnce()
    {
        var single = Figure("X");
        var dealer = Dealer(new[] { single }, null, 0,
            "X..", "X..", ".XX");
        var matrix = Round.Board!.Clone();
        // The block at (0, 0) fills both row 0 and column 0. It counts 10 once; counted per line
        // it would give 20.
        Assert.Equal(1 + 10 + 3, dealer.EvaluateFigurePlacement(single, matrix, new Vector2Int(0, 0)));
    }

    [Fact]
    public void CandidateSearch_TakesTheFirstCandidateEvenWhenItsFigureIsIgnored()
    {
        var only = Figure("X");
        var dealer = Dealer(new[] { only });
        var matrix = Round.Board!.Clone();
        RandomSource.Seed(1);
        // The figure is in the list of those to ignore but is the sole candidate, so it is still
        // returned instead of null.
        Assert.Same(only, dealer.GetPerfectFigures(matrix, new LevelFigure?[] { only, null })!.Value.Figure);
    }

    [Fact]
    public void RevivedDeal_OnABoardWhereNothingFits_DealsRandomPoolFigures()
    {
        var square = Figure("XX", "XX");
        // The filled corners leave a plus shape, and each of the four spots for a 2 by 2 square
        // covers one corner.
        var dealer = Dealer(new[] { square }, Preset((0, 1f)), 0, "X.X", "...", "X.X");
        Assert.Null(dealer.GetPerfectFigures(Round.Board!.Clone(), null));

        var dealt = dealer.GetPerfectFigures(3);

        Assert.Equal(3, dealt.Length);
        Assert.All(dealt, f => Assert.Equal(square.name, f.name));
        // Compared by name above and by reference here: the slots hold copies, not the catalogue's
        // own object.
        Assert.All(dealt, f => Assert.NotSame(square, f));
    }

    [Fact]
    public void PerfectDeal_SimulatesEachDealtFigureOnTheBoard()
    {
        // Two holes; with full chance the first slot takes one hole, the second slot must take the other.
        var single = Figure("X");
        var dealer = Dealer(new[] { single }, Preset((0, 1f)), 0, "XXX", "X.X", "XX.");
        RandomSource.Seed(3);
        var dealt = dealer.GetRandomFigures(2);
        Assert.Equal(2, dealt.Length);
        // Filling (1, 1) completes row 1 and column 1, neither of which contains (2, 0), so the
        // second hole is still open for the other figure.
        Assert.NotNull(Round.Place(dealt[0], new Vector2Int(1, 1)));
        Assert.True(Round.CanPlace(dealt[1], new Vector2Int(2, 0)));
        Assert.False(Round.Board![2, 0]);
    }

    [Fact]
    public void OnLevelLoaded_DropsFiguresLargerThanTheBoardOrAboveTheLevel_AndSortsByScore()
    {
        var bar4 = Figure("XXXX");
        var tall = Figure("X", "X", "X", "X");
        var late = Figure(50, "XX");
        var early = Figure(0, "X");
        late.minimumLevel = 3;
        var catalogue = new[] { late, bar4, tall, early };

        // On three by three the two bars of length 4 are dropped in both directions. The figure
        // with minimumLevel 3 is missing at level index 2 and present at 3.
        Assert.Equal(new[] { early }, Dealer(catalogue, null, 0, "...", "...", "...").Figures);
        Assert.Equal(new[] { early }, Dealer(catalogue, null, 2, "...", "...", "...").Figures);
        Assert.Equal(new[] { early, late }, Dealer(catalogue, null, 3, "...", "...", "...").Figures);
        // The default board has room for the bars. The three figures with score 0 keep their
        // catalogue order, and the one with 50 comes last although it was listed first.
        Assert.Equal(new[] { bar4, tall, early, late }, Dealer(catalogue, null, 3).Figures);

        var onSmallBoard = Dealer(catalogue, Preset((0, 0.5f)), 0, "...", "...", "...");
        for (var i = 0; i < 30; i++) Assert.All(onSmallBoard.GetRandomFigures(3), f => Assert.Equal(early.name, f.name));
    }

    [Fact]
    public void Pool_IsRebuiltOnlyAtTheNextDealAfterReachingNextFigureScore()
    {
        var early = Figure(0, "X");
        var bar = Figure(200, "XX");
        var big = Figure(500, "XXX");
        var dealer = Dealer(new[] { big, bar, early });
        Assert.Equal(new[] { early }, dealer.AvailableFigures);
        Assert.Equal(200, dealer.NextFigureScore);

        // Passing 200 is not enough by itself: the pool is rebuilt by the next GetRandomFigures
        // call, which also moves NextFigureScore on to 500.
        Score.Add(250);
        Assert.Equal(new[] { early }, dealer.AvailableFigures);

        dealer.GetRandomFigures(3);
        // Both sides are sorted by name, so the test does not depend on the pool's own order.
        Assert.Equal(new[] { bar, early }.OrderBy(f => f.name), dealer.AvailableFigures.OrderBy(f => f.name));
        Assert.Equal(500, dealer.NextFigureScore);

        // The score is now 550, above the last figure's 500, so the pool is complete and
        // NextFigureScore takes the constant.
        Score.Add(300);
        dealer.GetRandomFigures(1);
        Assert.Equal(3, dealer.AvailableFigures.Count);
        Assert.Equal(FiguresHandler.ALL_FIGURES_SCORE, dealer.NextFigureScore);
    }

    [Fact]
    public void ADealtSlotMayRepeatACatalogueFigure_ButIsAlwaysAFreshClone()
    {
        var single = Figure("X");
        var dealer = Dealer(new[] { single });
        var dealt = dealer.GetRandomFigures(3);
        Assert.All(dealt, f => Assert.Equal(single.name, f.name));
        // Three distinct objects from a catalogue of one figure, so a change to one slot cannot
        // reach another slot or the catalogue.
        Assert.Equal(3, dealt.Distinct().Count());
        Assert.DoesNotContain(single, dealt);
    }
}
