using BenchmarkDotNet.Attributes;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dealing;
using Corvane.Game.LevelSystem.Scoring;
using Ludix.Hosting;

namespace Corvane.Benchmarks;

/// <summary>The normal deal of three perfect figures on the largest board, 16 x 16 and empty (more cells than a 64-bit board holds).</summary>
[MemoryDiagnoser]
public class LargeBoardDealBenchmark
{
    private HeadlessHost? host;
    private FiguresHandler dealer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var preset = new DifficultyPreset { dockSpawnSettings = new[] { new DockSpawnSettings(0, 1f) } };
        (host, _, dealer) = BenchmarkContent.CreateBoard(16, preset);
        Score.Add(5000);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public LevelFigure[] GetRandomFigures3On16x16() => dealer.GetRandomFigures(3);
}
