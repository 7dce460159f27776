using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;
using Ludix.Rendering.Text;

namespace Ludix.Rendering;

/// <summary>
/// Text in the world (floating combo and score texts): its pivot is the object's position, the font size is in world
/// units, and lines wrap at <see cref="MaxWidth"/> when it is above zero.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextLayout layout = new();

    public string Text { get; set; } = string.Empty;

    /// <summary>The em size in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public FontStyle FontStyle { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Where the text sits around the pivot: MiddleCenter centres it on the position.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap width in world units; 0 keeps each line whole.</summary>
    public float MaxWidth { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The laid-out text, in local units around the pivot.</summary>
    public TextLayout Layout
    {
        get
        {
            UpdateLayout();
            return layout;
        }
    }

    private void UpdateLayout()
    {
        var width = Math.Max(0f, MaxWidth);
        // The box is a point (or a line MaxWidth wide) at the pivot; the alignment picks which side of it the text grows to.
        var minX = ((int)Alignment % 3) switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
        layout.Update(Text, FontSize, FontStyle, new Vector2(minX, 0f), new Vector2(width, 0f), width > 0f, Alignment, LineSpacing);
    }

    internal override void Draw(DrawList list, in Matrix3x2 worldToPixels)
    {
        if (string.IsNullOrEmpty(Text)) return;
        UpdateLayout();
        var m = Transform.WorldMatrix * worldToPixels;
        TextGeometry.Emit(list, layout, m, FontStyle, Color32.FromColor(Color));
    }
}
