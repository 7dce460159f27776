/*
 * Turns a string, a font size and a box into placed glyphs in local units with y up. Update
 * compares its arguments and the font metrics version with the stored ones, and only on a
 * difference runs Layout, which calls Break and then Place. Break fills the glyph and line buffers
 * with positions relative to each line's start, and may run several times while shrinking. Place
 * then turns them into box positions. The public results describe the latest Update, so call it
 * before reading them.
 */
using System.Numerics;
using System.Text;

namespace Ludix.Rendering.Text;

/// <summary>
/// Lays a string out in a box: line breaks (explicit and, when wrapping, at spaces or inside over-long words),
/// alignment, line spacing and optional shrinking to fit. The result is cached and recomputed only when an input
/// or the font measures change, so drawing an unchanged text allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Buffers grow by doubling and are reused between layouts; entries past GlyphCount and
    /// LineCount are leftovers.
    /// </summary>
    private LaidOutGlyph[] glyphs = new LaidOutGlyph[32];
    private LineSpan[] lines = new LineSpan[4];
    /// <summary>
    /// Null until the first Update. Since content is coalesced to an empty string, that first call
    /// can't match and lays out even empty text.
    /// </summary>
    private string? text;
    private float requestedSize = -1f;
    private float minSize;
    private float spacing;
    private FontStyle style;
    private Vector2 rectMin;
    private Vector2 rectSize;
    private bool wrap;
    private bool shrink;
    private TextAnchor anchor;
    private int metricsVersion = -1;
    /// <summary>
    /// The size of the current Break pass, kept for EndLine so that it measures the last glyph at
    /// the size the pen moved with.
    /// </summary>
    private float breakingSize;
    /// <summary>
    /// The pen position where the most recently closed line ended; Place uses it for the caret.
    /// </summary>
    private float lastPen;

    /// <summary>
    /// A half-open range [Start, End) of glyph indices, so an empty line has Start equal to End.
    /// </summary>
    private struct LineSpan
    {
        public int Start;
        public int End;
        public float Width;
    }

    /// <summary>
    /// A view over the live buffer: a later layout can overwrite it or move to a larger array, so
    /// don't hold it across Update.
    /// </summary>
    public ReadOnlySpan<LaidOutGlyph> Glyphs => glyphs.AsSpan(0, GlyphCount);

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>The font size used, smaller than asked when the text was shrunk to fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>The width of the widest line and the height of all lines.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>The top-left of the line box just after the last glyph (where a caret goes).</summary>
    public Vector2 EndPosition { get; private set; }

    /// <summary>The height of one line box (ascent plus descent) at the used size.</summary>
    public float LineBoxHeight { get; private set; }

    /// <summary>Lays out again when anything changed; answers whether it did.</summary>
    public bool Update(string? content, float fontSize, FontStyle fontStyle, Vector2 boxMin, Vector2 boxSize, bool wrapLines, TextAnchor alignment, float lineSpacing = 1f, bool shrinkToFit = false, float minFontSize = 1f)
    {
        content ??= string.Empty;
        if (ReferenceEquals(content, text) || content == text)
        {
            // Sizes and positions are compared exactly, so even a tiny change lays out again. The
            // version check catches fonts installed or invalidated since the last layout.
            if (fontSize == requestedSize && fontStyle == style && boxMin == rectMin && boxSize == rectSize && wrapLines == wrap
                && alignment == anchor && lineSpacing == spacing && shrinkToFit == shrink && minFontSize == minSize && metricsVersion == FontMetrics.Version)
            {
                return false;
            }
        }
        text = content;
        requestedSize = fontSize;
        style = fontStyle;
        rectMin = boxMin;
        rectSize = boxSize;
        wrap = wrapLines;
        anchor = alignment;
        spacing = lineSpacing;
        shrink = shrinkToFit;
        minSize = minFontSize;
        metricsVersion = FontMetrics.Version;
        Layout();
        return true;
    }

    private void Layout()
    {
        var metrics = FontMetrics.Get(style);
        var box = metrics.Ascent + metrics.Descent;
        var size = Math.Max(0f, requestedSize);
        // An infinite width makes the overflow test in Break fail for finite text, leaving only
        // explicit line breaks.
        var wrapWidth = wrap && rectSize.X > 0f ? rectSize.X : float.PositiveInfinity;
        var widest = Break(metrics, size, wrapWidth);
        if (shrink)
        {
            // The floor is at least 0.5 but otherwise no higher than the requested size, so a
            // large minimum can't enlarge the text.
            var floor = Math.Max(0.5f, Math.Min(minSize, size));
            // Each smaller size needs a fresh Break, as wrapping may change the line count.
            // Reaching the floor ends the loop even if the text still doesn't fit.
            while (size > floor && !Fits(widest, size * box, size * box * spacing))
            {
                // Steps are 5% but at least 0.5: 20 goes to 19, then 18.05, while 8 goes to 7.5.
                size = Math.Max(floor, size - Math.Max(0.5f, size * 0.05f));
                widest = Break(metrics, size, wrapWidth);
            }
        }
        FontSize = size;
        Place(size * box, size * box * spacing, widest);
    }

    private bool Fits(float widest, float boxHeight, float lineHeight)
    {
        // Spacing counts only between lines: three lines with a box of 10 and a line height of 12
        // need 2 * 12 + 10 = 34. The 0.01 slack absorbs rounding.
        var height = (LineCount - 1) * lineHeight + boxHeight;
        return height <= rectSize.Y + 0.01f && (wrap || widest <= rectSize.X + 0.01f);
    }

    /// <summary>
    /// Splits the text into lines at the given size and returns the widest line's width. It starts
    /// from zero counts, so it can be repeated, and it closes at least one line even for empty
    /// text.
    /// </summary>
    private float Break(IFontMetrics metrics, float size, float wrapWidth)
    {
        GlyphCount = 0;
        LineCount = 0;
        breakingSize = size;
        var lineStart = 0;
        var pen = 0f;
        var lastSpace = -1;
        var source = text.AsSpan();
        var widest = 0f;
        var i = 0;
        while (i < source.Length)
        {
            // Malformed UTF-16 becomes the replacement character, and advancing by at least one
            // keeps the loop moving.
            if (Rune.DecodeFromUtf16(source[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            i += Math.Max(1, used);
            var cp = rune.Value;
            // Dropping the carriage return makes a CR LF pair count as one line break.
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                widest = Math.Max(widest, EndLine(lineStart, GlyphCount));
                lineStart = GlyphCount;
                pen = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = metrics.Advance(cp) * size;
            // A line must hold a glyph before it can wrap, so a glyph wider than the box still
            // gets placed. Spaces never trigger a wrap; they hang past the edge.
            if (pen + advance > wrapWidth && GlyphCount > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the word after it moves to the new line.
                    widest = Math.Max(widest, EndLine(lineStart, lastSpace));
                    var next = lastSpace + 1;
                    // With advances of 1 and a width of 5, "ab cdef" overflows at e with the pen
                    // at 5. The space is glyph 2, so c at 3 gives a shift of 3: c and d move to 0
                    // and 1, and e lands at 2. If nothing follows the space, shifting by the pen
                    // resets it to 0. The space itself belongs to neither line.
                    var shift = next < GlyphCount ? glyphs[next].LineX : pen;
                    for (var g = next; g < GlyphCount; g++) glyphs[g].LineX -= shift;
                    pen -= shift;
                    lineStart = next;
                }
                else
                {
                    // No space on this line, so the over-long word is cut before the current
                    // glyph.
                    widest = Math.Max(widest, EndLine(lineStart, GlyphCount));
                    lineStart = GlyphCount;
                    pen = 0f;
                }
                lastSpace = -1;
            }
            if (GlyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
            glyphs[GlyphCount] = new LaidOutGlyph { Codepoint = cp, LineX = pen };
            if (cp == ' ') lastSpace = GlyphCount;
            GlyphCount++;
            pen += advance;
        }
        // Only the final line passes its pen, so the caret also moves past trailing spaces.
        widest = Math.Max(widest, EndLine(lineStart, GlyphCount, pen));
        return widest;
    }

    /// <summary>Closes the line [start, end); its width leaves out trailing spaces.</summary>
    private float EndLine(int start, int end, float penAtEnd = float.NaN)
    {
        var width = 0f;
        var metrics = FontMetrics.Get(style);
        // Searches backwards for the last glyph that isn't a space; a line of spaces only, or an
        // empty one, has width 0.
        for (var g = end - 1; g >= start; g--)
        {
            if (glyphs[g].Codepoint == ' ') continue;
            width = glyphs[g].LineX + metrics.Advance(glyphs[g].Codepoint) * breakingSize;
            break;
        }
        if (LineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[LineCount++] = new LineSpan { Start = start, End = end, Width = width };
        // TextGeometry reads this index to see where a new line starts and snap it to a whole
        // pixel.
        for (var g = start; g < end; g++) glyphs[g].Line = LineCount - 1;
        lastPen = float.IsNaN(penAtEnd) ? width : penAtEnd;
        return width;
    }

    private void Place(float boxHeight, float lineHeight, float widest)
    {
        LineBoxHeight = boxHeight;
        var total = (LineCount - 1) * lineHeight + boxHeight;
        ContentSize = new Vector2(widest, total);
        // The anchor's value is read as row * 3 + column, so 5 gives row 1 (middle) and column 2
        // (right). Reordering TextAnchor would break this.
        var vertical = (int)anchor / 3;
        var horizontal = (int)anchor % 3;
        // Finds the top edge of the first line. With y up, a middle row in a box from 0 to 10 and
        // a total of 4 gives 5 + 2 = 7.
        var top = vertical switch
        {
            0 => rectMin.Y + rectSize.Y,
            1 => rectMin.Y + rectSize.Y * 0.5f + total * 0.5f,
            _ => rectMin.Y + total,
        };
        for (var l = 0; l < LineCount; l++)
        {
            ref var line = ref lines[l];
            // Each line is aligned by its own width, without trailing spaces, so these don't push
            // centred or right-aligned text aside.
            var x = horizontal switch
            {
                0 => rectMin.X,
                1 => rectMin.X + (rectSize.X - line.Width) * 0.5f,
                _ => rectMin.X + rectSize.X - line.Width,
            };
            var y = top - l * lineHeight;
            for (var g = line.Start; g < line.End; g++) glyphs[g].TopLeft = new Vector2(x + glyphs[g].LineX, y);
            if (l == LineCount - 1) EndPosition = new Vector2(x + lastPen, y);
        }
    }
}
