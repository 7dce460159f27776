using Ludix.Diagnostics;
using Ludix.Rendering.Text;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Ludix.Desktop;

/// <summary>
/// One font face on the GPU: glyph atlases rasterised at a ladder of pixel sizes (each text is drawn from the atlas
/// nearest at or above its on-screen size, so it stays sharp at any window scale), the measures texts are laid out
/// with, and the set of code points loaded. A code point met for the first time is added before the next frame and
/// the atlases are rebuilt as they are drawn from. Rasterising an atlas costs milliseconds, so a frame builds at most
/// what its <see cref="FontAtlasBudget"/> allows: a text whose atlas is not built yet is drawn from the one it had, or
/// the nearest built size, until a later frame builds its own. Without a font file it uses the backend's built-in font.
/// </summary>
internal sealed class RaylibFontFace : IFontMetrics, IDisposable
{
    private const int METRICS_SIZE = 96;

    private static readonly int[] sizes =
    {
        10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 53, 58, 64, 70, 77, 85, 94, 104, 115, 128,
        142, 157, 174, 192, 212, 234, 258, 285, 315,
    };

    private readonly Dictionary<int, (RlFont Font, int Generation)> atlases = new();
    private readonly FontAtlasBudget budget;
    private readonly Dictionary<int, float> advances = new();
    private readonly HashSet<int> codepoints = new();
    private readonly HashSet<int> pending = new();
    private string? path;
    private TrueTypeHeader header;
    private float fallbackAdvance = 0.55f;
    // Bumped when the code points change: atlases of an older generation lack the new ones.
    private int generation;

    public RaylibFontFace(string? fontPath, FontAtlasBudget budget)
    {
        this.budget = budget;
        foreach (var cp in DefaultCodepoints()) codepoints.Add(cp);
        path = fontPath;
        if (path != null && !TryReadHeader(path)) path = null;
        if (path == null) header = new TrueTypeHeader(0.8f, 0.2f, 0f);
        LoadMetrics();
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? Path => path;

    public float Ascent => header.Ascent;

    public float Descent => header.Descent;

    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out var advance)) return advance;
        if (path != null && codepoint >= 32) pending.Add(codepoint);
        return fallbackAdvance;
    }

    /// <summary>Loads the code points met since the last call; answers whether the measures changed.</summary>
    public bool Refresh()
    {
        if (pending.Count == 0) return false;
        foreach (var cp in pending) codepoints.Add(cp);
        pending.Clear();
        generation++;
        // The measures are rasterised too: that is this frame's build.
        budget.Spend();
        LoadMetrics();
        return true;
    }

    /// <summary>The atlas to draw a glyph of the given line-box height from.</summary>
    public RlFont AtlasFor(float pixelSize)
    {
        if (path == null) return Raylib.GetFontDefault();
        var size = sizes[^1];
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] >= pixelSize * 0.98f)
            {
                size = sizes[i];
                break;
            }
        }
        var known = atlases.TryGetValue(size, out var atlas);
        if (known && atlas.Generation == generation) return atlas.Font;
        if (!budget.CanBuild)
        {
            if (known) return atlas.Font;
            if (Nearest(size) is { } stand) return stand;
        }
        budget.Spend();
        var font = Load(size);
        if (known) Unload(atlas.Font);
        atlases[size] = (font, generation);
        return font;
    }

    /// <summary>Atlases rasterised so far, the measures' included.</summary>
    public int Builds { get; private set; }

    public void Dispose() => UnloadAtlases();

    private bool TryReadHeader(string fontPath)
    {
        try
        {
            var bytes = File.ReadAllBytes(fontPath);
            if (TrueTypeHeader.TryRead(bytes, out header, out var error)) return true;
            Log.Warning($"The font '{fontPath}' could not be read ({error}); the built-in font is used.");
        }
        catch (IOException e)
        {
            Log.Warning($"The font '{fontPath}' could not be read ({e.Message}); the built-in font is used.");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"The font '{fontPath}' could not be read ({e.Message}); the built-in font is used.");
        }
        return false;
    }

    /// <summary>The built atlas nearest in size, a larger one first (it stays sharp drawn smaller); null when none is.</summary>
    private RlFont? Nearest(int size)
    {
        RlFont? best = null;
        var bestDistance = int.MaxValue;
        foreach (var (builtSize, atlas) in atlases)
        {
            var distance = builtSize >= size ? builtSize - size : 2 * (size - builtSize);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = atlas.Font;
        }
        return best;
    }

    private RlFont Load(int size)
    {
        Builds++;
        var list = codepoints.ToArray();
        // Tall accented capitals make the rasteriser warn about every atlas; they are drawn correctly all the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(path!, size, list, list.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsFontValid(font)) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private unsafe void LoadMetrics()
    {
        advances.Clear();
        var lineBox = header.Ascent + header.Descent;
        RlFont font;
        var owned = false;
        if (path != null)
        {
            font = Load(METRICS_SIZE);
            owned = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        else
        {
            font = Raylib.GetFontDefault();
        }
        var pixelsPerEm = font.BaseSize / lineBox;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width;
            // The built-in font is drawn with one pixel of spacing per base size.
            if (path == null) advance += 1;
            advances[glyph.Value] = advance / pixelsPerEm;
        }
        // Code points the face lacks still count as loaded, so a missing glyph is asked for only once.
        fallbackAdvance = advances.TryGetValue('?', out var question) ? question : 0.55f;
        foreach (var cp in codepoints) advances.TryAdd(cp, fallbackAdvance);
        if (owned) Raylib.UnloadFont(font);
    }

    private void UnloadAtlases()
    {
        foreach (var atlas in atlases.Values) Unload(atlas.Font);
        atlases.Clear();
    }

    private static void Unload(RlFont font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, and the punctuation and symbols game texts use.</summary>
    private static IEnumerable<int> DefaultCodepoints()
    {
        for (var c = 32; c <= 126; c++) yield return c;
        for (var c = 160; c <= 383; c++) yield return c;
        for (var c = 0x2010; c <= 0x2027; c++) yield return c;
        foreach (var c in new[] { 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0xFFFD })
        {
            yield return c;
        }
    }
}
