using BenchmarkDotNet.Attributes;
using Corvane.Game.Art;

namespace Corvane.Benchmarks;

/// <summary>What synthesising the game's sounds costs at start-up: the effects, and the ten-second music loop.</summary>
[MemoryDiagnoser]
public class SoundFactoryBenchmarks
{
    [Benchmark]
    public int Effects() => SoundFactory.CreateNamedClips().Count;

    [Benchmark]
    public int MusicLoop() => SoundFactory.CreateMusicLoop().Samples.Length;
}
