using BenchmarkDotNet.Attributes;
using Corvane.Game.Art;
using Corvane.Game.LevelSystem.Data;
using Ludix.Mathematics;

namespace Corvane.Benchmarks;

/// <summary>
/// The worker's share of a map chunk's picture (the largest generated art, 360 × 800 pixels): painted on an empty
/// art cache, read back from a warm one. Neither runs on the main thread; these say how soon the picture is there.
/// </summary>
[MemoryDiagnoser]
public class GeneratedArtBenchmarks
{
    private readonly MapChunkData chunk = MapData.CreateDefault().chunks.Single(c => c.name == "desert");
    private Color32[] pixels = Array.Empty<Color32>();
    private string folder = string.Empty;
    private ArtCache cache = null!;
    private int width;
    private int height;

    [GlobalSetup]
    public void Setup()
    {
        (width, height) = MapChunkArt.PixelSize(chunk);
        pixels = new Color32[width * height];
        folder = Directory.CreateTempSubdirectory("corvane-art-bench-").FullName;
        cache = new ArtCache(folder);
        cache.LoadOrPaint(MapChunkArt.CacheKey(chunk), pixels, width, height, MapChunkArt.ShaderOf(chunk));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void PaintMapChunk()
    {
        var shader = MapChunkArt.ShaderOf(chunk);
        Ludix.Rendering.PixelPainter.Fill(pixels, width, height, ref shader);
    }

    [Benchmark]
    public ArtCache.Outcome LoadMapChunkFromCache() => cache.LoadOrPaint(MapChunkArt.CacheKey(chunk), pixels, width, height, MapChunkArt.ShaderOf(chunk));
}
