using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;

namespace Ludix.Rendering.Text;

/// <summary>Turns a laid-out text into glyph draw commands.</summary>
internal static class TextGeometry
{
    public static void Emit(DrawList list, TextLayout layout, in Matrix3x2 m, FontStyle style, Color32 color)
    {
        if (color.A == 0) return;
        var scale = Renderer.ScaleOf(m);
        var pixelSize = layout.LineBoxHeight * scale;
        if (pixelSize < 0.5f) return;
        var glyphs = layout.Glyphs;
        var line = -1;
        var shift = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp <= ' ') continue;
            var p = Vector2.Transform(glyphs[i].TopLeft, m);
            // Each line starts on a whole pixel and sits on a whole-pixel row; within the line the glyphs keep
            // their exact advances, so small text stays evenly spaced.
            if (glyphs[i].Line != line)
            {
                line = glyphs[i].Line;
                shift = MathF.Round(p.X) - p.X;
            }
            list.AddGlyph(cp, style, new Vector2(p.X + shift, MathF.Round(p.Y)), pixelSize, color);
        }
    }
}
