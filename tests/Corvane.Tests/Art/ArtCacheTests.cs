/*
 * Runs ArtCache against a temporary folder and judges it by two things: the outcome it reports and
 * the pixels it leaves in the caller's buffer. Make asks a cache for the small gradient picture,
 * and Painted draws the same gradient without a cache as the expected result. The tests change the
 * file, the painter version, the size or the folder between calls, then check whether the next
 * call loads or paints.
 */
using System.Numerics;
using Corvane.Game.Art;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Tests.Art;

/// <summary>The art cache on a real folder: a picture comes back as painted, and a file that is not exactly this picture is painted over, never used.</summary>
public sealed class ArtCacheTests : IDisposable
{
    private const int WIDTH = 7;
    private const int HEIGHT = 5;
    private const string KEY = "gradient|1";
    private static readonly byte[] version = [1, 2, 3, 4];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case finds files of
    /// another.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("corvane-art-cache-");

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>A picture whose every pixel differs, so a shifted or partly read file shows.</summary>
    private readonly struct Gradient : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        /// <summary>
        /// One step to the right changes red by 1/7 and one step in y changes green by 1/5, both
        /// far above the 1/255 a colour byte can hold, so no two pixels round to the same colour.
        /// </summary>
        public Color Shade(Vector2 pixel) => new(pixel.X / WIDTH, pixel.Y / HEIGHT, 0.25f, 1f);
    }

    /// <summary>
    /// A new cache over the same folder stands for the next start of the game.
    /// </summary>
    private ArtCache Cache(byte[]? painterVersion = null) => new(folder.FullName, painterVersion ?? version);

    private static Color32[] Painted()
    {
        var pixels = new Color32[WIDTH * HEIGHT];
        var shader = new Gradient();
        PixelPainter.Fill(pixels, WIDTH, HEIGHT, ref shader);
        return pixels;
    }

    /// <summary>
    /// The tuple holds the array itself, which LoadOrPaint has filled by the time the caller reads
    /// it.
    /// </summary>
    private (ArtCache.Outcome Outcome, Color32[] Pixels) Make(ArtCache cache, string key = KEY, int width = WIDTH, int height = HEIGHT)
    {
        var pixels = new Color32[width * height];
        // Stale bytes in the buffer must never survive a rejected file.
        Array.Fill(pixels, new Color32(9, 9, 9, 9));
        return (cache.LoadOrPaint(key, pixels, width, height, new Gradient()), pixels);
    }

    [Fact]
    public void A_painted_picture_is_loaded_on_the_next_start_pixel_for_pixel()
    {
        var first = Make(Cache());
        var second = Make(Cache());

        Assert.Equal(ArtCache.Outcome.Painted, first.Outcome);
        Assert.Equal(ArtCache.Outcome.Loaded, second.Outcome);
        Assert.Equal(Painted(), first.Pixels);
        Assert.Equal(Painted(), second.Pixels);
        // One file after two runs: the load adds none, and the painting leaves no temporary file
        // behind.
        Assert.Single(folder.GetFiles());
    }

    /// <summary>
    /// Each text is also a case label in the test below; one that matches no label falls to the
    /// random bytes.
    /// </summary>
    public static TheoryData<string> Damage => new() { "a flipped pixel byte", "a flipped digest byte", "a cut-off end", "an empty file", "another picture's file", "a file of random bytes" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_painted_over_and_then_loaded(string damage)
    {
        var cache = Cache();
        Make(cache);
        var path = cache.PathOf(KEY);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a flipped pixel byte": bytes[60] ^= 0x40; break;
            case "a flipped digest byte": bytes[^1] ^= 0x01; break;
            case "a cut-off end": bytes = bytes[..^4]; break;
            case "an empty file": bytes = []; break;
            case "another picture's file":
                Make(cache, "gradient|2");
                bytes = File.ReadAllBytes(cache.PathOf("gradient|2"));
                break;
            // The fixed seed gives the same bytes on each run, and the length is kept, so the file
            // cannot be refused for its size alone.
            default: bytes = new Random(5).GetItems<byte>([1, 2, 3, 200], bytes.Length); break;
        }
        File.WriteAllBytes(path, bytes);

        // The first call must refuse the file and write a good one; only the second call shows
        // that it was written.
        var damaged = Make(cache);
        var after = Make(cache);

        Assert.Equal(ArtCache.Outcome.Painted, damaged.Outcome);
        Assert.Equal(Painted(), damaged.Pixels);
        Assert.Equal(ArtCache.Outcome.Loaded, after.Outcome);
    }

    [Fact]
    public void A_picture_of_another_painter_version_or_size_is_painted_again()
    {
        Make(Cache());

        Assert.Equal(ArtCache.Outcome.Painted, Make(Cache([1, 2, 3, 5])).Outcome);
        // The same key asked at another size: the file's own size is checked, not trusted.
        File.Copy(Cache().PathOf(KEY), Cache().PathOf("other size"));
        Assert.Equal(ArtCache.Outcome.Painted, Make(Cache(), "other size", WIDTH + 1, HEIGHT).Outcome);
        // The first file must still load, so painting under version 1, 2, 3, 5 may not have
        // replaced it.
        Assert.Equal(ArtCache.Outcome.Loaded, Make(Cache()).Outcome);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_painting()
    {
        // A plain file at the folder's path makes creating the folder fail without any change of
        // permissions.
        var blocked = Path.Combine(folder.FullName, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var cache = new ArtCache(blocked, version);

        var made = Make(cache);

        Assert.Equal(ArtCache.Outcome.Painted, made.Outcome);
        Assert.Equal(Painted(), made.Pixels);
    }
}
