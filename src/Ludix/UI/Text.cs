using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;
using Ludix.Rendering.Text;

namespace Ludix.UI;

/// <summary>
/// A UI text: its content laid out in the element's rectangle with a font size in canvas units, an alignment,
/// wrapping at the rectangle's width and optional shrinking to fit.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();

    private string content = string.Empty;
    private float fontSize = 36f;
    private FontStyle fontStyle;
    private bool wrap = true;
    private float lineSpacing = 1f;

    public string Content
    {
        get => content;
        set => UILayout.Set(ref content, value ?? string.Empty);
    }

    /// <summary>The em size in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => UILayout.Set(ref fontSize, value);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => UILayout.Set(ref fontStyle, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap
    {
        get => wrap;
        set => UILayout.Set(ref wrap, value);
    }

    /// <summary>Lowers the font size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public float LineSpacing
    {
        get => lineSpacing;
        set => UILayout.Set(ref lineSpacing, value);
    }

    /// <summary>The layout as last drawn or measured, in local units.</summary>
    public TextLayout Layout
    {
        get
        {
            var (min, size) = RectTransform.Rect;
            UpdateLayout(min, size);
            return layout;
        }
    }

    /// <summary>The width of the text on one line (no wrapping), in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            measure.Update(Content, FontSize, FontStyle, Vector2.Zero, Vector2.Zero, false, TextAnchor.UpperLeft, LineSpacing);
            return measure.ContentSize.X;
        }
    }

    /// <summary>The height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var (_, size) = RectTransform.Rect;
            measure.Update(Content, FontSize, FontStyle, Vector2.Zero, new Vector2(size.X, float.PositiveInfinity), Wrap, TextAnchor.UpperLeft, LineSpacing);
            return measure.ContentSize.Y;
        }
    }

    /// <summary>Shows a caret after the text (an input field while it has focus).</summary>
    internal bool CaretVisible { get; set; }

    internal Color CaretColor { get; set; } = Color.White;

    private void UpdateLayout(Vector2 min, Vector2 size) =>
        layout.Update(Content, FontSize, FontStyle, min, size, Wrap, Alignment, LineSpacing, ShrinkToFit, MinFontSize);

    internal override void Populate(DrawList list, in Matrix3x2 toPixels, Vector2 min, Vector2 max, float alpha)
    {
        var color = DrawColor(alpha);
        UpdateLayout(min, max - min);
        if (!string.IsNullOrEmpty(Content)) TextGeometry.Emit(list, layout, toPixels, FontStyle, color);
        if (!CaretVisible) return;
        var end = layout.EndPosition;
        var width = Math.Max(2f, layout.FontSize * 0.08f);
        var caret = CaretColor;
        list.AddQuad(toPixels, new Vector2(end.X + width * 0.5f, end.Y - layout.LineBoxHeight), new Vector2(end.X + width * 1.5f, end.Y), Vector2.Zero, Vector2.One, Color32.FromColor(caret with { A = caret.A * alpha }), null);
    }
}
