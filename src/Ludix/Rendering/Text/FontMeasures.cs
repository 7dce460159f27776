namespace Ludix.Rendering.Text;

/// <summary>
/// The font measures one engine lays its texts out with: those its host installed (the window's fonts), or the
/// approximate ones. <see cref="Version"/> changes when they do, or when a font learns new glyphs.
/// </summary>
internal sealed class FontMeasures
{
    private IFontMetrics? normal;
    private IFontMetrics? bold;

    public int Version { get; private set; }

    public IFontMetrics Get(FontStyle style) => style == FontStyle.Bold ? bold ?? FontMetrics.ApproximateBold : normal ?? FontMetrics.ApproximateNormal;

    public void Install(IFontMetrics? normalFace, IFontMetrics? boldFace)
    {
        normal = normalFace;
        bold = boldFace ?? normalFace;
        Version++;
    }

    public void Invalidate() => Version++;
}
