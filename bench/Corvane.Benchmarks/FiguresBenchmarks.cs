using BenchmarkDotNet.Attributes;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Hosting;

namespace Corvane.Benchmarks;

/// <summary>
/// A normal deal of three figures from the full catalogue with every slot dealt perfect (the candidate search runs for
/// each slot, the worst case), on boards of different fill. Runs inside one frame in play.
/// </summary>
[MemoryDiagnoser]
public class FiguresBenchmarks
{
    private HeadlessHost? host;
    private FiguresHandler dealer = null!;

    [Params("8x8 empty", "8x8 half", "8x8 nearly full", "16x16 empty")]
    public string Board { get; set; } = "8x8 empty";

    [GlobalSetup]
    public void Setup()
    {
        var side = Board.StartsWith("16", StringComparison.Ordinal) ? 16 : 8;
        var preset = new DifficultyPreset { dockSpawnSettings = new[] { new DockSpawnSettings(0, 1f) } };
        (host, var board, dealer) = BenchmarkContent.CreateBoard(side, preset);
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
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public LevelFigure[] GetRandomFigures3() => dealer.GetRandomFigures(3);
}
