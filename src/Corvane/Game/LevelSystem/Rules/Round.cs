using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Model;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Rules;

/// <summary>
/// The rules of the game being played, with nothing drawn: the board's occupancy and the special blocks on it, the
/// dock's figures, the dealer, the score, the combo, the adventure target and the revive rule. A placement is judged
/// and applied here and answered with a <see cref="PlacementOutcome"/>; the play controller animates that outcome,
/// while the autoplay's planning, the benchmarks and the rules' tests use a round with no scene at all.
/// </summary>
/// <remarks>
/// The game keeps one round in its session (the play controller's fronts read it); a round of its own is
/// <c>new Round()</c>, <see cref="SetUp"/> with a level database, then <see cref="Begin"/> for each level.
/// Every random draw (the deal, its pieces and colours, the random pre-placed colours) is made in the order the game
/// has always made it, so a seeded round plays the same game as the scene.
/// </remarks>
public sealed class Round
{
    public const int DEFAULT_HAND_SIZE = 3;

    public const string UNKNOWN_REQUIREMENT_MESSAGE = "Unknown requirement type.";

    public const string UNKNOWN_COLLECTABLE_MESSAGE = "Collectable with id '{0}' is not in the level database.";

    private static readonly ElementSpriteType[] allColors =
    {
        ElementSpriteType.Red, ElementSpriteType.Orange, ElementSpriteType.Yellow, ElementSpriteType.Green,
        ElementSpriteType.Cyan, ElementSpriteType.Blue, ElementSpriteType.Purple,
    };

    private ElementSpriteType[] allowedColors = allColors;

    /// <summary>All seven colours in their order.</summary>
    public static IReadOnlyList<ElementSpriteType> AllColors => allColors;

    public LevelDatabase? Database { get; private set; }

    /// <summary>The dealer over the database's figures.</summary>
    public FiguresHandler? Dealer { get; private set; }

    /// <summary>The level being played.</summary>
    public LevelData? Level { get; private set; }

    /// <summary>Which cells hold a block; null before a level.</summary>
    public BoardModel? Board { get; private set; }

    /// <summary>The special blocks on the board's cells.</summary>
    public BoardPieces? Pieces { get; private set; }

    public RoundHand Hand { get; } = new(DEFAULT_HAND_SIZE);

    public RoundScore Score { get; } = new();

    public ComboCounter Combo { get; } = new();

    /// <summary>The collection target of a collection level.</summary>
    public CollectionTarget Collection { get; } = new();

    /// <summary>The score to reach in a score level; null in Classic and in collection levels.</summary>
    public int? TargetScore { get; private set; }

    public ReviveRule Revive { get; } = new();

    /// <summary>Colours for dealt figures and random pre-placed blocks.</summary>
    public IReadOnlyList<ElementSpriteType> AllowedColors => allowedColors;

    /// <summary>Whether the level's target is met now (never in Classic).</summary>
    public bool IsTargetMet => Collection.IsActive ? Collection.IsAllCollected() : TargetScore is { } target && Score.Value >= target;

    /// <summary>Takes the level database: its figures become the dealer's.</summary>
    public void SetUp(LevelDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        Database = database;
        Dealer = new FiguresHandler(database.figures) { ScoreSource = Score };
    }

    /// <summary>The colours a level allows: all seven, or the level's own list.</summary>
    public void SetAllowedColors(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        allowedColors = level.useRandomColorsForDockFigures || level.dockFiguresColors.Length == 0 ? allColors : level.dockFiguresColors;
    }

    /// <summary>A random colour among those the level allows.</summary>
    public ElementSpriteType RandomColor() => allowedColors[RandomSource.Range(0, allowedColors.Length)];

    /// <summary>The database's collectable kind with the id; an unknown id is a content error and is logged.</summary>
    public CollectableData? FindKind(string id)
    {
        var found = Database?.GetCollectable(id);
        if (found == null) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, UNKNOWN_COLLECTABLE_MESSAGE, id));
        return found;
    }

    /// <summary>
    /// Begins a level on a board of its own: the colours, an empty board, an empty hand, the target, the pre-placed
    /// blocks and the dealer. The first set is then <see cref="Deal"/>'s.
    /// </summary>
    public void Begin(LevelData level, int levelIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(level);
        SetAllowedColors(level);
        Revive.Reset();
        UseBoard(level, new BoardModel(level.size.X, level.size.Y), new BoardPieces(level.size.X, level.size.Y));
        if (!SetTarget(level)) Log.Error(UNKNOWN_REQUIREMENT_MESSAGE);
        if (level is AdventureModeLevelData adventure) PlacePreloads(adventure.preloadLevelData);
        PrepareDealer(levelIndex);
    }

    /// <summary>Plays on a board built elsewhere (the scene's board, whose cells draw this model); the hand starts empty.</summary>
    public void UseBoard(LevelData level, BoardModel board, BoardPieces pieces)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(pieces);
        Level = level;
        Board = board;
        Pieces = pieces;
        Hand.Clear();
    }

    /// <summary>
    /// The level's target: a collection level turns line points off and requires its pieces, a score level turns them
    /// on and sets its score; Classic has none. False for an adventure level of an unknown kind of target.
    /// </summary>
    public bool SetTarget(LevelData level)
    {
        TargetScore = null;
        if (level is not AdventureModeLevelData adventure) return true;
        switch (adventure.requirementType)
        {
            case LevelRequirementType.Collectables:
                Score.SetState(false);
                Collection.SetBlocksPercent(adventure.collectableBlocksPercent, adventure.collectableSpawnChance);
                Collection.SetTargets(adventure.requirementCollectables, FindKind);
                return true;
            case LevelRequirementType.Score:
                Score.SetState(true);
                TargetScore = adventure.requirementScore;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The pre-placed blocks on a board without cells: entries off the board are skipped, the first entry of a cell
    /// wins, and a random colour is drawn for each entry that asks for one, as the scene's board draws them.
    /// </summary>
    public void PlacePreloads(IReadOnlyList<PreloadLevelData> preloads)
    {
        ArgumentNullException.ThrowIfNull(preloads);
        var board = Board ?? throw new InvalidOperationException("The round has no board: begin a level first.");
        foreach (var entry in preloads)
        {
            var p = entry.position;
            if (p.X < 0 || p.Y < 0 || p.X >= board.Width || p.Y >= board.Height) continue;
            if (entry.useRandomSprite) RandomColor();
            ISpecialBlockBehavior? special = null;
            if (entry is AdventurePreloadLevelData adventure && !string.IsNullOrEmpty(adventure.collectableName))
            {
                var kind = FindKind(adventure.collectableName);
                if (kind != null) special = new CollectableSpecialBlockBehavior(kind);
            }
            if (board[p.X, p.Y]) continue;
            board[p.X, p.Y] = true;
            Pieces![p.X, p.Y] = special;
        }
    }

    /// <summary>Readies the dealer for the level and its board (the level's figures, its preset, the pool).</summary>
    public void PrepareDealer(int levelIndex)
    {
        var dealer = Dealer ?? throw new InvalidOperationException("The round has not been set up: no dealer.");
        dealer.OnLevelLoaded(levelIndex, Level ?? throw new InvalidOperationException("The round has no level."), Board!);
    }

    /// <summary>The normal deal into the whole hand.</summary>
    public DealtSet Deal() => HandOut(RequireDealer().GetRandomFigures(Hand.Size));

    /// <summary>A revive's deal: every slot a figure that fits where it can.</summary>
    public DealtSet DealRevive() => HandOut(RequireDealer().GetPerfectFigures(Hand.Size));

    /// <summary>Puts freshly dealt figures into the hand: their collectable pieces first, then each slot's colour.</summary>
    public DealtSet HandOut(LevelFigure[] figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        Collection.SeedFigures(figures);
        var colors = new ElementSpriteType[Math.Min(Hand.Size, figures.Length)];
        for (var i = 0; i < colors.Length; i++)
        {
            colors[i] = RandomColor();
            Hand.Put(i, figures[i], colors[i]);
        }
        return new DealtSet(figures, colors);
    }

    /// <summary>Whether the figure fits with its cell (0, 0) on the cell: its whole bounding box on the board and no active cell on a block.</summary>
    public bool CanPlace(LevelFigure figure, Vector2Int cell)
    {
        ArgumentNullException.ThrowIfNull(figure);
        var board = Board;
        if (board == null || cell.X == -1 || cell.Y == -1) return false;
        return figure.FitsAt(board, cell.X, cell.Y);
    }

    /// <summary>Whether the figure fits anywhere on the board.</summary>
    public bool CanPlaceAnywhere(LevelFigure figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        return Board is { } board && figure.FitsAnywhere(board);
    }

    /// <summary>
    /// Places the figure with its cell (0, 0) on <paramref name="cell"/> and applies what follows by the rules: its
    /// blocks and their special blocks land; every full row and column (judged on the board right after the placement,
    /// a crossing cell once) is a combo step and is cleared, its pieces credited in clearing order; the placement counts
    /// against a combo without lines; the dock slot of the figure is used, and the last one deals a new set (unless the
    /// pieces met the collection target, which ends the game first). The block
    /// points are reported, not added: the game adds them after its no-moves check, so their listeners (and a target
    /// they reach) come in the order the game has always used; <see cref="PlaceAndScore"/> does both. Null, with nothing
    /// changed, when the figure does not fit.
    /// </summary>
    public PlacementOutcome? Place(LevelFigure figure, Vector2Int cell)
    {
        if (!CanPlace(figure, cell)) return null;
        var board = Board!;
        var pieces = Pieces!;

        board.Write(figure.Mask, cell.X, cell.Y, true);
        var placed = new Vector2Int[figure.Mask.CellCount];
        var n = 0;
        for (var fy = 0; fy < figure.size.Y; fy++)
        {
            for (var fx = 0; fx < figure.size.X; fx++)
            {
                var point = figure.GetPoint(fx, fy);
                if (!point.isActive) continue;
                pieces[cell.X + fx, cell.Y + fy] = point.specialBlockBehavior;
                placed[n++] = new Vector2Int(cell.X + fx, cell.Y + fy);
            }
        }

        var lines = board.FindFullLines();
        var cleared = ClearedCells(lines, board.Width, board.Height);
        Combo.Step(lines.Count);
        var comboStep = Combo.Counter;

        var collected = Array.Empty<CollectedPiece>();
        var metAt = -1;
        if (Collection.IsActive && cleared.Length > 0)
        {
            List<CollectedPiece>? taken = null;
            foreach (var c in cleared)
            {
                if (pieces[c.X, c.Y] is not CollectableSpecialBlockBehavior piece) continue;
                var counted = Collection.Credit(piece.collectableData.id, 1) != null;
                (taken ??= new List<CollectedPiece>()).Add(new CollectedPiece(piece.collectableData, c, counted));
                if (metAt < 0 && Collection.IsAllCollected()) metAt = taken.Count - 1;
            }
            if (taken != null) collected = taken.ToArray();
        }
        foreach (var c in cleared) pieces[c.X, c.Y] = null;
        board.ClearLines(lines);

        var comboReset = Combo.CountPlacement();
        var slot = Hand.Use(figure);
        // Meeting the collection target ends the game in the middle of the clear, before the dock could be dealt again.
        var refill = slot >= 0 && Hand.IsEmpty && metAt < 0 && Dealer != null ? Deal() : null;
        var scoreChange = figure.activePoints * Score.PointsPerBlock;
        var noMoveLeft = !Hand.HasMove(board);
        var won = metAt >= 0 || (!Collection.IsActive && TargetScore is { } target && Score.Value + scoreChange >= target);

        return new PlacementOutcome
        {
            Figure = figure,
            Cell = cell,
            PlacedCells = placed,
            Lines = lines,
            ClearedCells = cleared,
            ComboStep = comboStep,
            ComboReset = comboReset,
            Collected = collected,
            TargetMetAtPiece = metAt,
            ScoreChange = scoreChange,
            DockSlot = slot,
            Refill = refill,
            NoMoveLeft = noMoveLeft,
            Ending = won ? RoundEnding.Won : noMoveLeft && !Revive.NoMoreMoves ? RoundEnding.ReviveOffered : RoundEnding.None,
        };
    }

    /// <summary>Places the figure and adds its block points: the whole placement for a round with no scene.</summary>
    public PlacementOutcome? PlaceAndScore(LevelFigure figure, Vector2Int cell)
    {
        var outcome = Place(figure, cell);
        if (outcome != null) Score.Add(outcome.ScoreChange);
        return outcome;
    }

    /// <summary>The line points of a burst (combo × lines × points per line), added while line points count and when positive; the points.</summary>
    public int ScoreLines(int combo, int lines)
    {
        if (!Score.IsActive) return 0;
        var score = ComboCounter.LineScore(combo, lines, Score.PointsPerLine);
        if (score > 0) Score.Add(score);
        return score;
    }

    /// <summary>Scores the combo's burst at once, as the game does after its quiet time; the points.</summary>
    public int ApplyCombo()
    {
        var score = Combo.Counter >= 1 ? ScoreLines(Combo.Counter, Combo.LinesCollected) : 0;
        Combo.EndBurst();
        return score;
    }

    /// <summary>Forgets the level database, the dealer and the board (the play controller's unload); the score, combo and target stay.</summary>
    public void UnloadBoard()
    {
        Database = null;
        Dealer = null;
        Level = null;
        Board = null;
        Pieces = null;
        TargetScore = null;
        allowedColors = allColors;
        Hand.Clear();
        Revive.Reset();
    }

    /// <summary>Opens the revive offer (no figure fits); false when one is open already.</summary>
    public bool OfferRevive() => Revive.Offer();

    /// <summary>The offer's answer: lost when refused; a revive closes the offer and the next set is <see cref="DealRevive"/>'s.</summary>
    public RoundEnding AnswerRevive(bool revived) => Revive.Answer(revived);

    private FiguresHandler RequireDealer() => Dealer ?? throw new InvalidOperationException("The round has not been set up: no dealer.");

    private static Vector2Int[] ClearedCells(BoardLines lines, int width, int height)
    {
        if (lines.IsEmpty) return Array.Empty<Vector2Int>();
        var count = 0;
        foreach (var _ in lines.CellsTopRowFirst(width, height)) count++;
        var cells = new Vector2Int[count];
        var i = 0;
        foreach (var (x, y) in lines.CellsTopRowFirst(width, height)) cells[i++] = new Vector2Int(x, y);
        return cells;
    }
}
