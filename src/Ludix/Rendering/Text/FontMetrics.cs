using Ludix.Core;

namespace Ludix.Rendering.Text;

/// <summary>
/// The font measures of the running engine. Hosts with real fonts install theirs; <see cref="Version"/> changes when
/// they do (or when a font learns new glyphs), so cached text layouts know to lay out again. With no engine, and in an
/// engine whose host installed none, texts are measured with the approximate ones.
/// </summary>
public static class FontMetrics
{
    internal static readonly IFontMetrics ApproximateNormal = new ApproximateFontMetrics();
    internal static readonly IFontMetrics ApproximateBold = new ApproximateFontMetrics(1.08f);

    public static int Version => Engine.CurrentOrNull?.Fonts.Version ?? 0;

    public static IFontMetrics Get(FontStyle style) =>
        Engine.CurrentOrNull is { } engine ? engine.Fonts.Get(style) : style == FontStyle.Bold ? ApproximateBold : ApproximateNormal;

    /// <summary>Installs a host's measures; null returns to the approximate ones.</summary>
    public static void Install(IFontMetrics? normalFace, IFontMetrics? boldFace) => Engine.Current.Fonts.Install(normalFace, boldFace);

    /// <summary>Tells layouts that the measures changed (a font gained glyphs).</summary>
    public static void Invalidate() => Engine.CurrentOrNull?.Fonts.Invalidate();
}
