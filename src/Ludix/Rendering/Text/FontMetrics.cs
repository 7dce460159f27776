namespace Ludix.Rendering.Text;

/// <summary>
/// The font measures in use. Hosts with real fonts install theirs; <see cref="Version"/> changes when they do
/// (or when a font learns new glyphs), so cached text layouts know to lay out again.
/// </summary>
public static class FontMetrics
{
    private static readonly IFontMetrics approximateNormal = new ApproximateFontMetrics();
    private static readonly IFontMetrics approximateBold = new ApproximateFontMetrics(1.08f);
    private static IFontMetrics? normal;
    private static IFontMetrics? bold;

    public static int Version { get; private set; }

    public static IFontMetrics Get(FontStyle style) => style == FontStyle.Bold ? bold ?? approximateBold : normal ?? approximateNormal;

    /// <summary>Installs a host's measures; null returns to the approximate ones.</summary>
    public static void Install(IFontMetrics? normalFace, IFontMetrics? boldFace)
    {
        normal = normalFace;
        bold = boldFace ?? normalFace;
        Version++;
    }

    /// <summary>Tells layouts that the measures changed (a font gained glyphs).</summary>
    public static void Invalidate() => Version++;
}
