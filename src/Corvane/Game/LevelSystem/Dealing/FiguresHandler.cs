using System.Runtime.InteropServices;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Dealing;

/// <summary>
/// The dealer: chooses the figures for the dock from a pool that grows with the score and, with the chance the
/// level's difficulty preset ties to the score, deals a perfect figure instead (one that fits and preferably clears
/// lines). Every choice draws from <see cref="RandomSource"/> in a fixed order, so a seeded game deals the same figures.
/// The search and its simulation work on <see cref="BoardModel"/> copies of the board.
/// </summary>
public sealed class FiguresHandler
{
    /// <summary>Weight of a figure's own block that a placement would clear.</summary>
    public const int CLEARED_BLOCK_WEIGHT = 10;

    /// <summary>Added to every fitting placement so that any figure with a weight of -1 or more is a candidate.</summary>
    public const int FIT_BONUS = 3;

    /// <summary><see cref="nextFigureScore"/> once every figure is in the pool.</summary>
    public const int ALL_FIGURES_SCORE = int.MaxValue;

    private readonly List<LevelFigure> availableFigures = new();
    private readonly List<PerfectFigure> candidates = new();
    private readonly FigurePlacement[] placements = new FigurePlacement[BoardModel.MAX_SIDE * BoardModel.MAX_SIDE];
    private LevelFigure[] figures;
    private BoardModel? board;
    private DifficultyPreset? difficultyPreset;
    private DockSpawnSettings[]? difficultySpawnSettings;
    private int nextFigureScore = -1;
    private BoardModel? simulatedBoard;

    public FiguresHandler(LevelFigure[] figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        this.figures = figures;
    }

    /// <summary>The figures usable in the loaded level, by <c>minimumScore</c>.</summary>
    public IReadOnlyList<LevelFigure> Figures => figures;

    /// <summary>The dealing pool (in its last shuffled order).</summary>
    public IReadOnlyList<LevelFigure> AvailableFigures => availableFigures;

    public int NextFigureScore => nextFigureScore;

    /// <summary>The score the pool follows; the game's current score when unset.</summary>
    public RoundScore? ScoreSource { get; set; }

    private int CurrentScore => ScoreSource?.Value ?? Score.Value;

    public DifficultyPreset? DifficultyPreset => difficultyPreset;

    public IReadOnlyList<DockSpawnSettings>? DifficultySpawnSettings => difficultySpawnSettings;

    /// <summary>
    /// Prepares for a level: the preset's entries by score (a level without a preset keeps the previous ones), the
    /// figures allowed at this level index that fit the board, by <c>minimumScore</c>, and the pool.
    /// </summary>
    public void OnLevelLoaded(int levelIndex, LevelRepresentation levelRepresentation)
    {
        ArgumentNullException.ThrowIfNull(levelRepresentation);
        OnLevelLoaded(levelIndex, levelRepresentation.LevelData, levelRepresentation.Model);
    }

    /// <summary>Prepares for a level played on <paramref name="boardModel"/> (a round with no scene deals on its own board).</summary>
    public void OnLevelLoaded(int levelIndex, LevelData level, BoardModel boardModel)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(boardModel);
        board = boardModel;
        difficultyPreset = level.difficultyPreset;
        if (difficultyPreset != null)
        {
            difficultySpawnSettings = StableSort(difficultyPreset.dockSpawnSettings, static s => s.targetScore);
        }

        var width = boardModel.Width;
        var height = boardModel.Height;
        var usable = new List<LevelFigure>(figures.Length);
        foreach (var figure in figures)
        {
            if (levelIndex >= figure.minimumLevel && figure.size.X <= width && figure.size.Y <= height) usable.Add(figure);
        }
        figures = StableSort(usable.ToArray(), static f => f.minimumScore);
        simulatedBoard = new BoardModel(width, height);
        RecalculateAvailableFigures();
    }

    /// <summary>Rebuilds the pool when the score has reached <see cref="NextFigureScore"/>; shuffles it on every call.</summary>
    public void RecalculateAvailableFigures()
    {
        var score = CurrentScore;
        if (score >= nextFigureScore)
        {
            availableFigures.Clear();
            nextFigureScore = ALL_FIGURES_SCORE;
            foreach (var figure in figures)
            {
                if (figure.minimumScore > score)
                {
                    nextFigureScore = figure.minimumScore;
                    break;
                }
                availableFigures.Add(figure);
            }
        }
        Shuffle(availableFigures);
    }

    /// <summary>Rolls whether the next slot is dealt perfect, with the chance of the highest preset entry the score has reached.</summary>
    public bool PerfectPlacementChance()
    {
        var settings = difficultySpawnSettings;
        if (settings == null || settings.Length == 0) return false;
        var score = CurrentScore;
        DockSpawnSettings? entry = null;
        foreach (var candidate in settings)
        {
            if (candidate.targetScore <= score) entry = candidate;
        }
        if (entry == null) return false;
        return RandomSource.Value <= entry.perfectPlacementChance;
    }

    /// <summary>
    /// The weight of putting the figure at the position: -1 when it does not fit; otherwise its default weight,
    /// 10 per own block the placement would clear, and 3. The board is left as it was.
    /// </summary>
    public int EvaluateFigurePlacement(LevelFigure figure, BoardModel matrix, Vector2Int position)
    {
        if (!figure.FitsAt(matrix, position.X, position.Y)) return -1;
        matrix.TryCountClearedCells(figure.Mask, position.X, position.Y, out var clearedCells);
        return figure.defaultWeight + clearedCells * CLEARED_BLOCK_WEIGHT + FIT_BONUS;
    }

    /// <summary>10 for every active cell of the placed figure whose row or column is full (once per cell).</summary>
    public int GetFigureWeight(BoardModel matrix, LevelFigure figure, Vector2Int position)
    {
        var weight = 0;
        for (var fy = 0; fy < figure.size.Y; fy++)
        {
            for (var fx = 0; fx < figure.size.X; fx++)
            {
                if (!figure.IsActive(fx, fy)) continue;
                var x = position.X + fx;
                var y = position.Y + fy;
                if ((uint)x >= (uint)matrix.Width || (uint)y >= (uint)matrix.Height) continue;
                if (matrix.IsRowFull(y) || matrix.IsColumnFull(x)) weight += CLEARED_BLOCK_WEIGHT;
            }
        }
        return weight;
    }

    /// <summary>Whether row <paramref name="y"/> (horizontal) or column <paramref name="x"/> is fully occupied.</summary>
    public static bool IsFullLine(BoardModel matrix, int x, int y, bool horizontal) =>
        horizontal ? matrix.IsRowFull(y) : matrix.IsColumnFull(x);

    /// <summary>Writes the state into every matrix cell under an active figure cell, skipping cells off the matrix.</summary>
    public static void PlaceFigure(BoardModel matrix, LevelFigure levelFigure, Vector2Int position, bool state) =>
        matrix.Write(levelFigure.Mask, position.X, position.Y, state);

    /// <summary>Whether the figure is one of those (by identity; the array may hold nulls).</summary>
    public static bool IsIgnoredFigure(LevelFigure figure, LevelFigure?[]? ignoredFigures)
    {
        if (ignoredFigures == null) return false;
        foreach (var ignored in ignoredFigures)
        {
            if (ReferenceEquals(ignored, figure)) return true;
        }
        return false;
    }

    /// <summary>
    /// The candidate search: every fitting placement of every pool figure with a weight above 1, shuffled; the first
    /// candidate is the starting best whatever its figure, and a later candidate whose figure is not ignored replaces it
    /// only with a strictly greater weight. Null when nothing fits.
    /// </summary>
    public PerfectFigure? GetPerfectFigures(BoardModel baseMatrix, LevelFigure?[]? ignoredFigures)
    {
        candidates.Clear();
        var width = baseMatrix.Width;
        var height = baseMatrix.Height;
        for (var i = 0; i < availableFigures.Count; i++)
        {
            var figure = availableFigures[i];
            if (figure.size.X > width || figure.size.Y > height) continue;
            var found = placements.AsSpan(0, baseMatrix.FindPlacements(figure.Mask, placements));
            foreach (var placement in found)
            {
                var weight = figure.defaultWeight + placement.ClearedCells * CLEARED_BLOCK_WEIGHT + FIT_BONUS;
                if (weight > 1) candidates.Add(new PerfectFigure(figure, weight, new Vector2Int(placement.X, placement.Y)));
            }
        }
        if (candidates.Count == 0) return null;
        Shuffle(candidates);

        var best = candidates[0];
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (IsIgnoredFigure(candidate.Figure, ignoredFigures)) continue;
            if (candidate.Weight > best.Weight) best = candidate;
        }
        return best;
    }

    /// <summary>The normal deal: each slot perfect when its roll says so and a candidate exists, otherwise a random pool figure.</summary>
    public LevelFigure[] GetRandomFigures(int count) => Deal(count, roll: true);

    /// <summary>The revive deal: every slot perfect when a candidate exists.</summary>
    public LevelFigure[] GetPerfectFigures(int count) => Deal(count, roll: false);

    private LevelFigure[] Deal(int count, bool roll)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count));
        var board = this.board ?? throw new InvalidOperationException("The dealer has no board: call OnLevelLoaded first.");
        RecalculateAvailableFigures();
        var simulated = simulatedBoard is { } buffer && buffer.Width == board.Width && buffer.Height == board.Height
            ? buffer
            : simulatedBoard = new BoardModel(board.Width, board.Height);
        simulated.CopyFrom(board);

        // The returned array holds the chosen catalogue figures first (the empty slots are the search's null entries)
        // and their clones at the end, so a deal allocates nothing beyond it and the clones.
        var dealt = new LevelFigure[count];
        LevelFigure?[] slots = dealt;
        for (var i = 0; i < count; i++)
        {
            if ((!roll || PerfectPlacementChance()) && GetPerfectFigures(simulated, slots) is { } perfect)
            {
                dealt[i] = perfect.Figure;
                PlaceFigure(simulated, perfect.Figure, perfect.Position, true);
            }
            else
            {
                dealt[i] = GetRandomPoolFigure();
            }
        }
        Shuffle(dealt.AsSpan());
        for (var i = 0; i < count; i++) dealt[i] = dealt[i].Clone();
        return dealt;
    }

    private LevelFigure GetRandomPoolFigure()
    {
        if (availableFigures.Count > 0) return availableFigures[RandomSource.Range(0, availableFigures.Count)];
        // Content that leaves the pool empty is a content error; deal the easiest usable figure rather than stop the game.
        if (figures.Length == 0) throw new InvalidOperationException("No figure of the catalogue can be dealt on this board.");
        Log.Error($"[Figures] The dealing pool is empty at score {CurrentScore}: no figure has minimumScore 0 for this level. Dealing '{figures[0]}'.");
        return figures[0];
    }

    /// <summary>Fisher-Yates on the game's random source: for n from the count down to 2, swap n - 1 with a draw in [0, n).</summary>
    public static void Shuffle<T>(Span<T> items)
    {
        for (var n = items.Length; n >= 2; n--)
        {
            var k = RandomSource.Range(0, n);
            (items[n - 1], items[k]) = (items[k], items[n - 1]);
        }
    }

    public static void Shuffle<T>(List<T> items) => Shuffle(CollectionsMarshal.AsSpan(items));

    private static T[] StableSort<T>(T[] items, Func<T, int> key)
    {
        var keyed = new (int Key, int Index, T Item)[items.Length];
        for (var i = 0; i < items.Length; i++) keyed[i] = (key(items[i]), i, items[i]);
        Array.Sort(keyed, static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        var result = new T[items.Length];
        for (var i = 0; i < keyed.Length; i++) result[i] = keyed[i].Item;
        return result;
    }

    /// <summary>A candidate placement: the figure, its weight, and the board cell of its cell (0, 0).</summary>
    public readonly record struct PerfectFigure(LevelFigure Figure, int Weight, Vector2Int Position);
}
