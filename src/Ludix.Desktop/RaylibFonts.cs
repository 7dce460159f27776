using System.Numerics;
using Ludix.Diagnostics;
using Ludix.Rendering.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ludix.Desktop;

/// <summary>The regular and bold faces, installed as one engine's font measures while the window is open.</summary>
internal sealed class RaylibFonts : IDisposable
{
    private readonly FontMeasures measures;
    private readonly RaylibFontFace normal;
    private readonly RaylibFontFace bold;
    private readonly FontAtlasBudget budget = new();

    public RaylibFonts(FontMeasures measures, string? regularPath, string? boldPath)
    {
        this.measures = measures;
        normal = new RaylibFontFace(regularPath, budget);
        if (normal.Path == null) Log.Warning("No TrueType font was found (fc-match sans-serif); texts use the built-in font.");
        bold = boldPath != null && boldPath != regularPath ? new RaylibFontFace(boldPath, budget) : normal;
        measures.Install(normal, bold);
    }

    /// <summary>Loads glyphs first met during the last frame; call before each frame.</summary>
    public void Refresh()
    {
        budget.NewFrame();
        var changed = normal.Refresh();
        if (!ReferenceEquals(bold, normal)) changed |= bold.Refresh();
        if (changed) measures.Invalidate();
    }

    /// <summary>Atlases rasterised so far, by both faces.</summary>
    public int AtlasBuilds => normal.Builds + (ReferenceEquals(bold, normal) ? 0 : bold.Builds);

    /// <summary>The most atlases one frame rasterised.</summary>
    public int MostAtlasBuildsInAFrame => budget.MostInAFrame;

    public void DrawGlyph(int codepoint, FontStyle style, Vector2 topLeft, float pixelSize, RlColor color)
    {
        var face = style == FontStyle.Bold ? bold : normal;
        Raylib.DrawTextCodepoint(face.AtlasFor(pixelSize), codepoint, topLeft, pixelSize, color);
    }

    public void Dispose()
    {
        measures.Install(null, null);
        normal.Dispose();
        if (!ReferenceEquals(bold, normal)) bold.Dispose();
    }
}
