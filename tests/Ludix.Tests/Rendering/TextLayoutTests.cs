/*
 * Checks where text lines break, how they are placed in a box and how shrinking picks a smaller
 * font. Expected widths come from the same font metrics that the layout uses, so the tests hold
 * whatever the glyph sizes are. One TextLayout can be updated again and again, and it remembers
 * its last input.
 */
using System.Numerics;
using Ludix.Rendering.Text;

namespace Ludix.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class TextLayoutTests
{
    private static readonly IFontMetrics metrics = FontMetrics.Get(FontStyle.Normal);

    /// <summary>
    /// Advances are relative to the font size, so they are multiplied by the size of 10 used in the
    /// tests.
    /// </summary>
    private static float Width(string s) => s.Sum(c => metrics.Advance(c)) * 10f;

    /// <summary>
    /// The box is given in widths of "aaa". At 1.1 there is room for three letters but not four, so
    /// "aaaaaa" splits into two lines of three. A newline breaks however wide the box is, and empty
    /// text still counts as one line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb", 1.1f, 2)]
    [InlineData("aaa bbb", 3f, 1)]
    [InlineData("aaa\nbbb", 100f, 2)]
    [InlineData("aaaaaa", 1.1f, 2)]
    [InlineData("", 10f, 1)]
    public void Lines_break_at_spaces_newlines_and_inside_words_too_long_for_the_box(string text, float boxInWords, int lines)
    {
        var layout = new TextLayout();
        var box = Width("aaa") * boxInWords;
        layout.Update(text, 10f, FontStyle.Normal, Vector2.Zero, new Vector2(box, 100f), true, TextAnchor.UpperLeft);
        Assert.Equal(lines, layout.LineCount);
        // Spaces are exempt, as one at a line's end may hang over the edge. The small margin
        // allows for float rounding.
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.Codepoint == ' ' || g.TopLeft.X + metrics.Advance(g.Codepoint) * 10f <= box + 0.01f));
    }

    [Fact]
    public void Alignment_places_lines_in_the_box_and_shrinking_fits_the_height()
    {
        var layout = new TextLayout();
        var box = new Vector2(200f, 40f);
        layout.Update("ab", 10f, FontStyle.Normal, Vector2.Zero, box, true, TextAnchor.MiddleRight);
        var right = layout.Glyphs[1].TopLeft.X + metrics.Advance('b') * 10f;
        Assert.Equal(200f, right, 3);
        // Here y grows upward: the middle of the 40-high box is 20, and the line's top lies half a
        // line above it.
        Assert.Equal(20f + layout.LineBoxHeight / 2f, layout.Glyphs[0].TopLeft.Y, 3);

        layout.Update("one two three four five six", 30f, FontStyle.Normal, Vector2.Zero, new Vector2(200f, 40f), true, TextAnchor.UpperLeft, shrinkToFit: true, minFontSize: 5f);
        Assert.True(layout.FontSize < 30f);
        Assert.True(layout.ContentSize.Y <= 40.01f);
        // Same arguments as the call before, so Update reports that nothing changed.
        Assert.False(layout.Update("one two three four five six", 30f, FontStyle.Normal, Vector2.Zero, new Vector2(200f, 40f), true, TextAnchor.UpperLeft, shrinkToFit: true, minFontSize: 5f));
    }
}
