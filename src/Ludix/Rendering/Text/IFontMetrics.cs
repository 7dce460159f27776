namespace Ludix.Rendering.Text;

/// <summary>
/// The measures of one font face, in ems (multiples of the font size): glyph advances, ascent and descent.
/// Text is laid out with these, so layout and drawing agree.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Height above the baseline.</summary>
    float Ascent { get; }

    /// <summary>Depth below the baseline (positive).</summary>
    float Descent { get; }

    /// <summary>The horizontal advance of a code point.</summary>
    float Advance(int codepoint);
}
