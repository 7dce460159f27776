/*
 * Deals figures with plain bit operations, as a baseline to time the game's dealer against. The
 * constructor sorts the usable figures and turns each into a mask; a deal then reshuffles the
 * pool, reads the board into one word and fills the slots through Roll and Search. The pool and
 * its masks are parallel lists that must change together. Draws come from the shared RandomSource,
 * so adding, dropping or reordering one changes every later deal and breaks the comparison with
 * the dealer.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Model;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;

namespace Corvane.Benchmarks;

/// <summary>
/// The yardstick for the dealer: the same deal written directly on one 64-bit word per board (bit y * width + x),
/// for boards of at most 64 cells. The same pool and the same random draws in the same order (pool shuffle,
/// perfect-placement roll, candidate shuffle, random pool item, slot shuffle, clones); each placement's fit is one
/// 64-bit AND and each line through it one mask test. Kept apart from the game's code so it measures what a plain
/// bitboard costs, not a second copy of the dealer.
/// </summary>
internal sealed class BitboardDealer
{
    /// <summary>
    /// Earned by each of the figure's own cells in a completed line: a three-cell bar that
    /// completes a row with all its cells scores 3 * 10 + 3 plus its default weight.
    /// </summary>
    private const int CLEARED_BLOCK_WEIGHT = 10;
    private const int FIT_BONUS = 3;

    private readonly LevelFigure[] figures;
    private readonly ulong[] figureMasks;
    private readonly DockSpawnSettings[] settings;
    private readonly List<LevelFigure> pool = new();
    private readonly List<ulong> poolMasks = new();
    private readonly List<Candidate> candidates = new(4096);
    private readonly int width;
    private readonly int height;
    private readonly ulong fullRow;
    private readonly ulong fullColumn;
    private readonly BoardModel board;
    /// <summary>
    /// Score at which the pool must be rebuilt. Starting at -1 makes the constructor's call build
    /// it for a score of zero or more.
    /// </summary>
    private int nextFigureScore = -1;

    /// <summary>Prepares for the board like the dealer's level set-up: the usable figures by score, then the pool.</summary>
    public BitboardDealer(LevelFigure[] catalogue, int levelIndex, BoardModel board, DifficultyPreset? preset)
    {
        if (board.Width * board.Height > 64) throw new ArgumentException("A bitboard holds at most 64 cells.", nameof(board));
        this.board = board;
        width = board.Width;
        height = board.Height;
        fullRow = (1UL << width) - 1;
        // At 8 x 8 this sets bits 0, 8, 16 up to 56, which is column 0; Search shifts it left for
        // the others.
        for (var y = 0; y < height; y++) fullColumn |= 1UL << (y * width);
        // Ascending order lets Roll keep the last entry reached; on equal targets the index keeps
        // the preset's order, so the later one wins.
        settings = preset == null ? Array.Empty<DockSpawnSettings>() : preset.dockSpawnSettings.Select((s, i) => (s, i)).OrderBy(p => p.s.targetScore).ThenBy(p => p.i).Select(p => p.s).ToArray();
        // Sorting by minimum score lets RecalculatePool stop at the first figure still locked. The
        // size test keeps each mask within the board.
        figures = catalogue.Where(f => levelIndex >= f.minimumLevel && f.size.X <= width && f.size.Y <= height)
            .Select((f, i) => (f, i)).OrderBy(p => p.f.minimumScore).ThenBy(p => p.i).Select(p => p.f).ToArray();
        figureMasks = figures.Select(FigureMask).ToArray();
        // This shuffle already draws random numbers, so the random state must be seeded before
        // construction for a repeatable deal.
        RecalculatePool();
    }

    public LevelFigure[] GetRandomFigures(int count)
    {
        RecalculatePool();
        var simulated = ReadBoard();
        var dealt = new LevelFigure[count];
        // The same array under a nullable type: Search sees each figure as soon as it is dealt,
        // and null in the slots still open.
        LevelFigure?[] slots = dealt;
        for (var i = 0; i < count; i++)
        {
            if (Roll() && Search(simulated, slots) is { } perfect)
            {
                dealt[i] = perfect.Figure;
                // Later slots are searched with this figure in place. Lines it completes stay
                // filled here, and a randomly picked figure is not added.
                simulated |= perfect.Placed;
            }
            else
            {
                dealt[i] = pool[RandomSource.Range(0, pool.Count)];
            }
        }
        Shuffle(dealt.AsSpan());
        // Cloned only after the last search, because IsIgnored recognises pool figures by
        // reference.
        for (var i = 0; i < count; i++) dealt[i] = dealt[i].Clone();
        return dealt;
    }

    private Candidate? Search(ulong occupied, LevelFigure?[] ignored)
    {
        candidates.Clear();
        for (var i = 0; i < pool.Count; i++)
        {
            var figure = pool[i];
            var mask = poolMasks[i];
            var fw = figure.size.X;
            var fh = figure.size.Y;
            for (var y = 0; y <= height - fh; y++)
            {
                for (var x = 0; x <= width - fw; x++)
                {
                    // The mask is laid out at board width, so one shift moves the whole figure: at
                    // width 8, x = 2 and y = 3 shift it by 26. The loop bounds stop it wrapping
                    // into the next row.
                    var placed = mask << (y * width + x);
                    if ((occupied & placed) != 0) continue;
                    var after = occupied | placed;
                    // Only rows and columns under the figure's box can be completed by it, so no
                    // others are tested.
                    ulong lines = 0;
                    for (var fy = 0; fy < fh; fy++)
                    {
                        var row = fullRow << ((y + fy) * width);
                        if ((after & row) == row) lines |= row;
                    }
                    for (var fx = 0; fx < fw; fx++)
                    {
                        var column = fullColumn << (x + fx);
                        if ((after & column) == column) lines |= column;
                    }
                    // Rows and columns are merged in one mask, so a cell where two completed lines
                    // cross counts once.
                    var weight = figure.defaultWeight + BitOperations.PopCount(placed & lines) * CLEARED_BLOCK_WEIGHT + FIT_BONUS;
                    // Without a completed line, a default weight of -1 gives 2 and is kept, while
                    // -2 gives 1 and is dropped.
                    if (weight > 1) candidates.Add(new Candidate(figure, weight, placed));
                }
            }
        }
        // Returns before the shuffle, so a search without candidates draws no random number.
        if (candidates.Count == 0) return null;
        Shuffle(CollectionsMarshal.AsSpan(candidates));
        var best = candidates[0];
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (IsIgnored(candidate.Figure, ignored)) continue;
            // The strict comparison keeps the earlier of two equal weights, which leaves ties to
            // the shuffle above.
            if (candidate.Weight > best.Weight) best = candidate;
        }
        return best;
    }

    private static bool IsIgnored(LevelFigure figure, LevelFigure?[] ignored)
    {
        foreach (var slot in ignored)
        {
            if (ReferenceEquals(slot, figure)) return true;
        }
        return false;
    }

    private void RecalculatePool()
    {
        var score = Score.Value;
        // With minimum scores 0, 0 and 500 and a score of 100, the pool gets two figures and is
        // next rebuilt at 500. Between rebuilds only its order changes.
        if (score >= nextFigureScore)
        {
            pool.Clear();
            poolMasks.Clear();
            nextFigureScore = int.MaxValue;
            for (var i = 0; i < figures.Length; i++)
            {
                if (figures[i].minimumScore > score)
                {
                    nextFigureScore = figures[i].minimumScore;
                    break;
                }
                pool.Add(figures[i]);
                poolMasks.Add(figureMasks[i]);
            }
        }
        // Shuffled as a pair so each figure keeps its mask; the draws are those of shuffling the pool alone.
        for (var n = pool.Count; n >= 2; n--)
        {
            var k = RandomSource.Range(0, n);
            (pool[n - 1], pool[k]) = (pool[k], pool[n - 1]);
            (poolMasks[n - 1], poolMasks[k]) = (poolMasks[k], poolMasks[n - 1]);
        }
    }

    private bool Roll()
    {
        var score = Score.Value;
        DockSpawnSettings? entry = null;
        foreach (var candidate in settings)
        {
            if (candidate.targetScore <= score) entry = candidate;
        }
        // With no entry reached, the result is false and no random number is drawn.
        return entry != null && RandomSource.Value <= entry.perfectPlacementChance;
    }

    private ulong ReadBoard()
    {
        ulong occupied = 0;
        // Row y moves up by y * width bits to match the figure masks; at width 8, row 2 starts at
        // bit 16.
        for (var y = 0; y < height; y++) occupied |= (ulong)board.Row(y) << (y * width);
        return occupied;
    }

    private ulong FigureMask(LevelFigure figure)
    {
        ulong mask = 0;
        for (var y = 0; y < figure.size.Y; y++)
        {
            for (var x = 0; x < figure.size.X; x++)
            {
                // A full 2 x 2 figure at width 8 sets bits 0, 1, 8 and 9, so the mask is 771.
                if (figure.IsActive(x, y)) mask |= 1UL << (y * width + x);
            }
        }
        return mask;
    }

    private static void Shuffle<T>(Span<T> items)
    {
        // Takes one draw per step, n - 1 for n items, and none for an empty or single-item span.
        for (var n = items.Length; n >= 2; n--)
        {
            var k = RandomSource.Range(0, n);
            (items[n - 1], items[k]) = (items[k], items[n - 1]);
        }
    }

    private readonly record struct Candidate(LevelFigure Figure, int Weight, ulong Placed);
}
