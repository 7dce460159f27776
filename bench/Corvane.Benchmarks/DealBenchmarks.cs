using BenchmarkDotNet.Attributes;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Rules;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Core;

namespace Corvane.Benchmarks;

/// <summary>
/// A normal deal of three figures from the shipped catalogue with every slot dealt perfect (the candidate search runs
/// for each slot, the worst case) on 8 x 8 boards of different fill, against <see cref="BitboardDealer"/>, the same
/// deal on a 64-bit board. Set-up checks that both deal the same figures from the same random state and prints what
/// one deal allocates in each. Runs inside one frame in play; here on the session's round with no scene, since the deal
/// needs only the rules.
/// </summary>
[MemoryDiagnoser]
public class DealBenchmarks
{
    private const int SEED = 77;
    private FiguresHandler dealer = null!;
    private BitboardDealer bitboard = null!;

    [Params("8x8 empty", "8x8 half", "8x8 nearly full")]
    public string Board { get; set; } = "8x8 empty";

    [GlobalSetup]
    public void Setup()
    {
        var preset = new DifficultyPreset { dockSpawnSettings = new[] { new DockSpawnSettings(0, 1f) } };
        var round = BenchmarkContent.CreateRound(8, preset);
        var board = round.Board!;
        var fill = new System.Random(5);
        switch (Board)
        {
            case "8x8 half":
                BenchmarkContent.Fill(board, (x, y) => fill.Next(2) == 0 && x != y);
                break;
            case "8x8 nearly full":
                // Every row and column keeps a gap so the board is legal; a few small holes remain.
                BenchmarkContent.Fill(board, (x, y) => x != y && (x + 3) % 8 != y);
                break;
        }
        Score.Add(5000);
        var catalogue = round.Database!.figures;

        CheckSameDeals(catalogue, round, preset);
        (dealer, bitboard) = CreatePair(catalogue, round, preset);
    }

    [Benchmark(Baseline = true)]
    public LevelFigure[] Bitboard() => bitboard.GetRandomFigures(3);

    [Benchmark]
    public LevelFigure[] GetRandomFigures3() => dealer.GetRandomFigures(3);

    /// <summary>A dealer and a bitboard dealer set up from the same random state, so they go on to deal alike.</summary>
    private static (FiguresHandler, BitboardDealer) CreatePair(LevelFigure[] catalogue, Round round, DifficultyPreset preset)
    {
        RandomSource.Seed(SEED);
        var figuresHandler = new FiguresHandler(catalogue);
        figuresHandler.OnLevelLoaded(0, round.Level!, round.Board!);
        RandomSource.Seed(SEED);
        var baseline = new BitboardDealer(catalogue, 0, round.Board!, preset);
        return (figuresHandler, baseline);
    }

    private static void CheckSameDeals(LevelFigure[] catalogue, Round round, DifficultyPreset preset)
    {
        var (figuresHandler, baseline) = CreatePair(catalogue, round, preset);
        const int DEALS = 300;
        var expected = new string[DEALS];
        RandomSource.Seed(SEED + 1);
        for (var i = 0; i < DEALS; i++) expected[i] = Names(figuresHandler.GetRandomFigures(3));
        var afterDealer = RandomSource.Range(0, int.MaxValue);
        RandomSource.Seed(SEED + 1);
        for (var i = 0; i < DEALS; i++)
        {
            var actual = Names(baseline.GetRandomFigures(3));
            if (actual != expected[i]) throw new InvalidOperationException($"Deal {i}: the dealer dealt {expected[i]}, the bitboard {actual}.");
        }
        if (RandomSource.Range(0, int.MaxValue) != afterDealer) throw new InvalidOperationException("The two deals drew different numbers.");

        // Both are warm and in the same state now: one more deal gives the same figures, so the bytes differ only by
        // what the dealer allocates beyond the returned array and its clones.
        RandomSource.Seed(SEED + 2);
        var dealerBytes = Allocated(() => figuresHandler.GetRandomFigures(3));
        RandomSource.Seed(SEED + 2);
        var bitboardBytes = Allocated(() => baseline.GetRandomFigures(3));
        Console.WriteLine($"// {DEALS} deals alike on '{round.Board}'; one deal allocates {dealerBytes} B in the dealer, {bitboardBytes} B in the bitboard (array and clones only): {dealerBytes - bitboardBytes} B beyond them.");
    }

    private static long Allocated(Func<LevelFigure[]> deal)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var dealt = deal();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(dealt);
        return bytes;
    }

    private static string Names(LevelFigure[] figures) => string.Join(", ", figures.Select(f => f.name));
}
