using Ludix.Diagnostics;
using Ludix.Mathematics;
namespace Ludix.Rendering;

/// <summary>
/// A 32-bit RGBA texture with pixels on the CPU. Pixel (0, 0) is the bottom-left. Changes reach the screen
/// after <see cref="Apply"/>, which bumps <see cref="Version"/> so the backend uploads the pixels again.
/// A texture made by <see cref="PaintInBackground"/> is painted on a worker: until the worker is done the renderer
/// draws nothing from it (what lies under it shows), and reading its pixels waits for the worker.
/// </summary>
public sealed class Texture2D
{
    // Paintings still running in the process, so whoever removes the folder a painting may write to can wait first.
    private static readonly object paintingsGate = new();
    private static int paintingsRunning;

    private readonly Color32[] pixels;
    private Task? painting;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, was {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>Fills a texture's pixels (rows from the bottom) on a worker thread.</summary>
    public delegate void PixelJob(Span<Color32> pixels);

    /// <summary>
    /// A texture whose pixels <paramref name="job"/> paints on the thread pool. The job owns the pixels until it
    /// returns and must touch nothing else the main thread uses; a job that throws leaves the texture clear.
    /// </summary>
    public static Texture2D PaintInBackground(int width, int height, string name, PixelJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var texture = new Texture2D(width, height, name);
        var pixels = texture.pixels;
        lock (paintingsGate) paintingsRunning++;
        texture.painting = Task.Run(() =>
        {
            try
            {
                job(pixels);
            }
            finally
            {
                lock (paintingsGate)
                {
                    paintingsRunning--;
                    Monitor.PulseAll(paintingsGate);
                }
            }
        });
        return texture;
    }

    /// <summary>
    /// Waits until no texture of the process is being painted (a job may write a cache file, so a host that ends and
    /// a program that removes a data folder wait for them first).
    /// </summary>
    public static void WaitForBackgroundPainting()
    {
        lock (paintingsGate)
        {
            while (paintingsRunning > 0) Monitor.Wait(paintingsGate);
        }
    }

    public string Name { get; set; }

    /// <summary>
    /// False while a worker still paints the pixels. Checked by the renderer before every draw, so it costs one
    /// field read once the painting is done.
    /// </summary>
    public bool IsReady
    {
        get
        {
            if (painting == null) return true;
            if (!painting.IsCompleted) return false;
            FinishPainting();
            return true;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>
    /// What a renderer draws in the texture's place while its pixels are still being painted or sent to the GPU: a
    /// plain colour multiplied by the sprite's tint (clear by default, which draws nothing).
    /// </summary>
    public Color32 Placeholder { get; set; }

    /// <summary>Increases on every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Backend data (an uploaded GPU texture), owned by the renderer.</summary>
    public object? BackendHandle { get; set; }

    public int BackendVersion { get; set; } = -1;

    public Color GetPixel(int x, int y)
    {
        FinishPainting();
        return pixels[Index(x, y)];
    }

    public Color32 GetPixel32(int x, int y)
    {
        FinishPainting();
        return pixels[Index(x, y)];
    }

    public void SetPixel(int x, int y, Color color)
    {
        FinishPainting();
        pixels[Index(x, y)] = Color32.FromColor(color);
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        FinishPainting();
        pixels[Index(x, y)] = color;
    }

    /// <summary>All pixels, rows from the bottom.</summary>
    public Color[] GetPixels()
    {
        FinishPainting();
        var result = new Color[pixels.Length];
        for (var i = 0; i < pixels.Length; i++) result[i] = pixels[i];
        return result;
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        FinishPainting();
        for (var i = 0; i < pixels.Length; i++) pixels[i] = Color32.FromColor(colors[i]);
    }

    public ReadOnlySpan<Color32> GetPixels32()
    {
        FinishPainting();
        return pixels;
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        FinishPainting();
        if (colors.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} pixels, got {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    public void Apply() => Version++;

    /// <summary>Waits for the worker, if one still paints; a job that failed is logged and leaves the texture clear.</summary>
    private void FinishPainting()
    {
        var task = painting;
        if (task == null) return;
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Array.Clear(pixels);
            Log.Error($"[Texture]: Painting '{Name}' failed: {e.Message}");
        }
        painting = null;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} x {Height} texture '{Name}'.");
        return y * Width + x;
    }
}
