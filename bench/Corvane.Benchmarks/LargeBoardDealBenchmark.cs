using BenchmarkDotNet.Attributes;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Scoring;

namespace Corvane.Benchmarks;

/// <summary>The normal deal of three perfect figures on the largest board, 16 x 16 and empty (more cells than a 64-bit board holds), on a round with no scene.</summary>
[MemoryDiagnoser]
public class LargeBoardDealBenchmark
{
    private FiguresHandler dealer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var preset = new DifficultyPreset { dockSpawnSettings = new[] { new DockSpawnSettings(0, 1f) } };
        dealer = BenchmarkContent.CreateRound(16, preset).Dealer!;
        Score.Add(5000);
    }

    [Benchmark]
    public LevelFigure[] GetRandomFigures3On16x16() => dealer.GetRandomFigures(3);
}
