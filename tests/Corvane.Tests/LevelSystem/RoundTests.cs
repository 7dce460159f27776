/*
 * Tests a whole turn of a Round: fitting, clearing lines, combo and score, collected pieces, dock
 * refills, and how a game is won, lost or revived. Begin prepares a round in the order its parts
 * need and then paints the board from text; Classic wraps it for a level without a target, and
 * Rows turns the board back into text for comparison. Place changes the board and returns an
 * outcome with the points still to be added, PlaceAndScore adds the block points at once, and
 * ApplyCombo adds the line points later.
 */
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Tests.LevelSystem;

/// <summary>
/// The rules of a round with no engine and no scene: a round of its own over a board written as rows of 'X' and '.',
/// top row first, and figures written the same way. (Serial only because deals draw from the process's random source.)
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RoundTests : IDisposable
{
    private static readonly string[] empty8 = Enumerable.Repeat("........", 8).ToArray();
    /// <summary>
    /// Shared by the tests and compared by reference. Levels name a kind by its id, and the round
    /// finds these objects through the database that Begin sets up.
    /// </summary>
    private static readonly CollectableData star = new() { id = "star" };
    private static readonly CollectableData gem = new() { id = "gem" };

    public RoundTests()
    {
        Log.ConsoleEnabled = false;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Log.ConsoleEnabled = true;
    }

    /// <summary>A classic round on the board, its score started from the default tuning, its combo from the given run.</summary>
    private static Round Classic(params string[] rows) => Begin(new InfiniteModeLevelData { size = new Vector2Int(rows[0].Length, rows.Length) }, rows);

    /// <summary>
    /// The catalogue may stay empty as long as the test neither deals nor empties the dock.
    /// </summary>
    private static Round Begin(LevelData level, string[] rows, params LevelFigure[] catalogue)
    {
        var round = new Round();
        round.SetUp(new LevelDatabase { figures = catalogue, collectables = new[] { star, gem } });
        round.Score.Init(new ScoreData(), null);
        round.Combo.Start(ComboSettings.DEFAULT_STEPS_RESET_COUNTER);
        round.Collection.Init();
        // Preloaded cells are set here, before the rows are painted. The rows then overwrite the
        // occupied flags, '.' included, so a test that uses both must write 'X' where a preload
        // sits.
        round.Begin(level);
        for (var r = 0; r < rows.Length; r++)
        {
            for (var x = 0; x < rows[r].Length; x++) round.Board![x, rows.Length - 1 - r] = rows[r][x] == 'X';
        }
        return round;
    }

    /// <summary>
    /// The reverse of the painting in Begin: y = 0 becomes the last string, so results can be
    /// compared with boards drawn top row first.
    /// </summary>
    private static string[] Rows(Round round)
    {
        var board = round.Board!;
        var rows = new string[board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            var chars = new char[board.Width];
            for (var x = 0; x < board.Width; x++) chars[x] = board[x, y] ? 'X' : '.';
            rows[board.Height - 1 - y] = new string(chars);
        }
        return rows;
    }

    private static LevelFigure Figure(params string[] rows) => FigureText.Parse(0, rows);

    private static Vector2Int At(int x, int y) => new(x, y);

    /// <summary>
    /// The figure is 3 by 3 with blocks in its lower left four cells. At x = 5 its box ends at 8,
    /// the board's width; at x = 6 it ends at 9 and is refused, though the blocks themselves would
    /// fit.
    /// </summary>
    [Theory]
    [InlineData(6, 0, false)] // the inactive right column sticks out past the right edge
    [InlineData(0, 6, false)] // the inactive top row sticks out past the top edge
    [InlineData(5, 5, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(-2, 3, false)]
    public void CanPlace_NeedsTheWholeBoundingBoxOnTheBoard(int x, int y, bool fits)
    {
        var round = Classic(empty8);
        Assert.Equal(fits, round.CanPlace(Figure("...", "XX.", "XX."), At(x, y)));
    }

    [Fact]
    public void CanPlace_ChecksOnlyActiveCellsAgainstBlocks_AndFindsAnyFit()
    {
        var round = Classic("XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "XXXXXXXX", "X.XXXXXX", "..XXXXXX");
        var corner = Figure(".X", "XX");
        // The corner's inactive top left cell lies over the filled (0, 1), which is allowed. The
        // full square needs that cell and is refused.
        Assert.True(round.CanPlace(corner, At(0, 0)));
        Assert.False(round.CanPlace(Figure("XX", "XX"), At(0, 0)));
        Assert.True(round.CanPlaceAnywhere(corner));
        Assert.False(round.CanPlaceAnywhere(Figure("XX", "XX")));
        // Nine cells on an eight-wide board: a figure larger than the board must give false.
        Assert.False(round.CanPlaceAnywhere(Figure("XXXXXXXXX")));
    }

    [Fact]
    public void APlacementThatDoesNotFit_IsRefused_AndChangesNothing()
    {
        var round = Classic("........", "........", "........", "........", "........", "........", "........", "X.......");
        var before = Rows(round);
        var resetBefore = round.Combo.ResetCounter;

        // The bar's left cell lands on the filled (0, 0). A refused placement must not count
        // towards the combo reset either, hence the check on ResetCounter.
        Assert.Null(round.Place(Figure("XX"), At(0, 0)));

        Assert.Equal(before, Rows(round));
        Assert.Equal(0, round.Combo.Counter);
        Assert.Equal(resetBefore, round.Combo.ResetCounter);
    }

    [Fact]
    public void ARowAndAColumnAtOnce_AreTwoStepsAndClearTheSharedCellOnce_TopRowFirst()
    {
        var round = Classic(
            "XXXXXX..",
            ".......X",
            ".......X",
            "X......X",
            ".......X",
            ".......X",
            ".......X",
            "X...X..X");

        // The bar fills (6, 7) and (7, 7), which completes row 7 and column 7 in one move.
        var outcome = round.Place(Figure("XX"), At(6, 7))!;

        Assert.Equal(new[] { "........", "........", "........", "X.......", "........", "........", "........", "X...X..." }, Rows(round));
        Assert.Equal(new[] { At(6, 7), At(7, 7) }, outcome.PlacedCells);
        Assert.Equal(2, outcome.LinesCleared);
        Assert.True(outcome.Lines.HasRow(7) && outcome.Lines.HasColumn(7));
        // Row 7 left to right, then column 7 downwards without its top cell again.
        var expected = Enumerable.Range(0, 8).Select(x => At(x, 7)).Concat(Enumerable.Range(0, 7).Reverse().Select(y => At(7, y)));
        // Fifteen cells, 8 from the row and 7 from the column, because (7, 7) belongs to both and
        // may appear just once.
        Assert.Equal(expected, outcome.ClearedCells);
        Assert.Equal(2, outcome.ComboStep);
        Assert.Equal(2, round.Combo.LinesCollected);
        // Points for the two placed blocks only. The score itself is still 0, as Place leaves the
        // adding to its caller and the lines wait for ApplyCombo.
        Assert.Equal(2 * new ScoreData().scorePerBlock, outcome.ScoreChange);
        Assert.Equal(0, round.Score.Value);
    }

    [Fact]
    public void WorkedExample_BlocksAtOnce_LinesWhenTheComboApplies_ResetAtTheThirdPlacementWithoutALine()
    {
        var round = Classic(
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "X.......",
            "XXXX....",
            "..XXXXXX");

        // Completes row 1. Column 0 stays, as (0, 0) is empty, but loses its cell at (0, 1). Four
        // blocks give 4, and the line gives 100 when the combo is applied.
        Assert.False(round.PlaceAndScore(Figure("XXXX"), At(4, 1))!.ComboReset);
        Assert.Equal(4, round.Score.Value);
        Assert.Equal(100, round.ApplyCombo());
        Assert.Equal(104, round.Score.Value);

        // Fills (0, 0), (1, 0) and (0, 1), completing row 0 and column 0 together. Two lines raise
        // the counter from 1 to 3; three blocks make 107 and the combo adds 600.
        round.PlaceAndScore(Figure("X.", "XX"), At(0, 0));
        Assert.Equal(107, round.Score.Value);
        Assert.Equal(3, round.Combo.Counter);
        Assert.Equal(600, round.ApplyCombo());
        Assert.Equal(707, round.Score.Value);

        Assert.False(round.PlaceAndScore(Figure("X"), At(5, 5))!.ComboReset);
        Assert.False(round.PlaceAndScore(Figure("X"), At(6, 6))!.ComboReset);
        Assert.Equal(3, round.Combo.Counter);
        // The third placement in a row without a line resets the combo. The outcome still reports
        // step 3, the value before the reset, while the counter is already 0. The three blocks
        // bring 707 to 710.
        var third = round.PlaceAndScore(Figure("X"), At(5, 7))!;
        Assert.True(third.ComboReset);
        Assert.Equal(3, third.ComboStep);
        Assert.Equal(0, round.Combo.Counter);
        Assert.Equal(710, round.Score.Value);
    }

    [Fact]
    public void ACollectionLevel_ScoresBlocksButNoLines()
    {
        var round = Begin(CollectionLevel(("star", 1)), Enumerable.Repeat("........", 7).Append("XXXXXX..").ToArray());

        var outcome = round.PlaceAndScore(Figure("XX"), At(6, 0))!;

        // The row is cleared as usual, yet ApplyCombo returns 0, so the score holds just the two
        // placed blocks.
        Assert.Equal(1, outcome.LinesCleared);
        Assert.Equal(0, round.ApplyCombo());
        Assert.Equal(2, round.Score.Value);
    }

    /// <summary>
    /// The board is eight by eight, so rows painted over such a level must have that size too.
    /// </summary>
    private static AdventureModeLevelData CollectionLevel(params (string Kind, int Amount)[] required) => new()
    {
        size = new Vector2Int(8, 8),
        requirementType = LevelRequirementType.Collectables,
        requirementCollectables = required.Select(r => new RequirementCollectableData(r.Kind, r.Amount)).ToArray(),
    };

    [Fact]
    public void TheLinesTakeTheirPieces_InClearingOrder_AndThePieceThatMeetsTheTargetEndsTheGameBeforeARefill()
    {
        var level = CollectionLevel(("star", 2));
        // The four pieces lie in row 0 and column 7, the two lines that the last block at (7, 0)
        // completes.
        level.preloadLevelData = new[]
        {
            new AdventurePreloadLevelData { position = At(1, 0), collectableName = "star" },
            new AdventurePreloadLevelData { position = At(4, 0), collectableName = "gem" },
            new AdventurePreloadLevelData { position = At(6, 0), collectableName = "star" },
            new AdventurePreloadLevelData { position = At(7, 3), collectableName = "star" },
        };
        var single = Figure("X");
        var round = Begin(level, Enumerable.Repeat(".......X", 7).Append("XXXXXXX.").ToArray(), single);
        var last = single.Clone();
        // The same object goes into the dock and to Place, so that the outcome can name its slot.
        round.Hand.Put(0, last, ElementSpriteType.Green);

        var outcome = round.Place(last, At(7, 0))!;

        // Cells clear from the top row down, left to right within a row, so the piece at (7, 3)
        // comes before the three in row 0.
        Assert.Equal(new[] { At(7, 3), At(1, 0), At(4, 0), At(6, 0) }, outcome.Collected.Select(p => p.Cell));
        // The gem is taken but not required, so it does not count. The third star still counts,
        // although two were enough.
        Assert.Equal(new[] { true, true, false, true }, outcome.Collected.Select(p => p.Counted));
        Assert.Same(gem, outcome.Collected[2].Kind);
        // An index into Collected: the second piece, at (1, 0), is the one that meets the target.
        Assert.Equal(1, outcome.TargetMetAtPiece);
        Assert.Equal(RoundEnding.Won, outcome.Ending);
        // The dock's last figure, but the game ended with the target: no new set.
        Assert.Equal(0, outcome.DockSlot);
        Assert.Null(outcome.Refill);
        // Amount is what is still needed, and it runs below zero: 2 wanted less 3 taken is -1.
        Assert.Equal(-1, round.Collection.CollectedDatas[0].Amount);
        Assert.True(round.IsTargetMet);
        Assert.Null(round.Pieces![1, 0]);
    }

    [Fact]
    public void ALevelOfNoKnownTarget_IsReported()
    {
        var round = new Round();
        round.SetUp(new LevelDatabase());
        // Capturing has to start before Begin, which is the call that logs the error.
        using var log = Log.Capture();

        // The value 99 is cast to the enum to stand for no known member. Begin reports it and
        // returns without throwing, leaving no target score.
        round.Begin(new AdventureModeLevelData { requirementType = (LevelRequirementType)99 });

        Assert.True(log.Contains(LogLevel.Error, Round.UNKNOWN_REQUIREMENT_MESSAGE));
        Assert.Null(round.TargetScore);
    }

    [Theory]
    [InlineData(5, 3, RoundEnding.None)]
    [InlineData(5, 4, RoundEnding.Won)]
    [InlineData(0, 0, RoundEnding.Won)]
    public void AScoreLevel_IsWonByTheBlockPointsThatReachItsTarget(int target, int scoreBefore, RoundEnding ending)
    {
        var round = Begin(new AdventureModeLevelData { size = new Vector2Int(8, 8), requirementScore = target }, empty8);
        round.Score.Add(scoreBefore);
        var single = Figure("X");
        round.Hand.Put(0, single, ElementSpriteType.Red);
        // A second figure keeps the dock from running empty, so no refill is asked of the empty
        // catalogue, and it leaves a possible move.
        round.Hand.Put(1, Figure("X"), ElementSpriteType.Red);

        var outcome = round.Place(single, At(0, 0))!;

        // The ending already counts this placement's block points: 4 + 1 reaches 5 and wins, 3 + 1
        // does not. A target of 0 is won by the first placement.
        Assert.Equal(ending, outcome.Ending);
        Assert.False(outcome.NoMoveLeft);
        Assert.Equal(target, round.TargetScore);
        Assert.False(round.IsTargetMet && ending == RoundEnding.None);
        // IsTargetMet reads the score itself, so it agrees with the ending once the caller has
        // added the points.
        round.Score.Add(outcome.ScoreChange);
        Assert.Equal(ending == RoundEnding.Won, round.IsTargetMet);
    }

    [Fact]
    public void UsingTheDocksLastFigure_DealsANewSet_WithItsPiecesAndColours_InTheGamesRandomOrder()
    {
        var single = Figure("X");
        var round = Begin(CollectionLevel(("star", 5)), empty8, single);
        // With both values at 1 the figures of a set carry a piece, which the type check on
        // points[0] relies on.
        round.Collection.SetBlocksPercent(1f, 1f);
        RandomSource.Seed(11);
        var first = round.Deal();
        Assert.Equal(Round.DEFAULT_HAND_SIZE, first.Figures.Length);

        var dealt = new List<PlacementOutcome>();
        // Columns 0, 2 and 4 of an empty row complete no line. Hand.Size bounds the loop, so the
        // set dealt by the third placement stays in the dock untouched.
        for (var slot = 0; slot < round.Hand.Size; slot++) dealt.Add(round.Place(round.Hand[slot]!, At(slot * 2, 0))!);

        Assert.Equal(new[] { 0, 1, 2 }, dealt.Select(o => o.DockSlot));
        Assert.Equal(new[] { false, false, true }, dealt.Select(o => o.DockRefills));
        var refill = dealt[^1].Refill!;
        Assert.Equal<LevelFigure?>(refill.Figures, Enumerable.Range(0, 3).Select(i => round.Hand[i]));
        Assert.Equal(refill.Colors, Enumerable.Range(0, 3).Select(round.Hand.ColorOf));
        Assert.All(refill.Figures, f => Assert.IsType<CollectableSpecialBlockBehavior>(f.points[0].specialBlockBehavior));

        // The same seed and steps, through the dealer and the collection target by hand, draw the same set.
        var again = Begin(CollectionLevel(("star", 5)), empty8, single);
        again.Collection.SetBlocksPercent(1f, 1f);
        RandomSource.Seed(11);
        again.Deal();
        // The order of these draws matters: figures first, then their pieces, then one colour per
        // slot. Colours come last, so a changed number of earlier draws would shift them. This
        // round places nothing, so the match also relies on placing to draw no random values.
        var figures = again.Dealer!.GetRandomFigures(3);
        again.Collection.SeedFigures(figures);
        var colors = figures.Select(_ => again.RandomColor()).ToArray();
        Assert.Equal(colors, refill.Colors);
    }

    [Fact]
    public void WhenNoFigureOfTheDockFits_TheReviveIsOffered_OnceUntilAnswered()
    {
        // No line; on what is left the square fits nowhere.
        var round = Classic(".X.", "X.X", ".X.");
        // Wherever a 2 by 2 square goes on this board it covers a filled cell in the middle of an
        // edge, before and after the single is placed.
        var square = Figure("XX", "XX");
        var single = Figure("X");
        round.Hand.Put(0, single, ElementSpriteType.Red);
        round.Hand.Put(1, square, ElementSpriteType.Blue);

        var outcome = round.Place(single, At(0, 0))!;

        Assert.Equal(0, outcome.LinesCleared);
        Assert.True(outcome.NoMoveLeft);
        Assert.Equal(RoundEnding.ReviveOffered, outcome.Ending);
        // The ending in the outcome does not use up the offer: the first OfferRevive call still
        // answers true, and further calls answer false until AnswerRevive is called.
        Assert.True(round.OfferRevive());
        Assert.False(round.OfferRevive());
        // Accepting lets the game go on and clears NoMoreMoves, so a later offer is possible;
        // declining loses the game.
        Assert.Equal(RoundEnding.None, round.AnswerRevive(true));
        Assert.False(round.Revive.NoMoreMoves);
        Assert.True(round.OfferRevive());
        Assert.Equal(RoundEnding.Lost, round.AnswerRevive(false));
    }

    [Fact]
    public void PreloadsOnABoardWithoutCells_SkipCellsOffTheBoard_AndTheFirstEntryOfACellWins()
    {
        var level = CollectionLevel(("gem", 1));
        level.preloadLevelData = new[]
        {
            new AdventurePreloadLevelData { position = At(1, 1), spriteType = ElementSpriteType.Green },
            new AdventurePreloadLevelData { position = At(1, 1), collectableName = "gem" },
            new AdventurePreloadLevelData { position = At(8, 0) },
            new AdventurePreloadLevelData { position = At(2, 5), collectableName = "gem" },
            new AdventurePreloadLevelData { position = At(0, 7), useRandomSprite = true },
        };

        // No rows are painted, so the board is just as Begin left it from the preloads.
        var round = Begin(level, Array.Empty<string>());

        // Three of five entries count: the second one for (1, 1) is ignored, and (8, 0) lies past
        // the last column, 7.
        Assert.Equal(3, round.Board!.OccupiedCount);
        Assert.True(round.Board[1, 1] && round.Board[2, 5] && round.Board[0, 7]);
        // The ignored entry must not leave its gem behind on a cell that the first entry filled
        // without a piece.
        Assert.Null(round.Pieces![1, 1]);
        Assert.Same(gem, Assert.IsType<CollectableSpecialBlockBehavior>(round.Pieces[2, 5]).collectableData);
    }
}
