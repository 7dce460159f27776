using System.Globalization;
using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Draws the blocks of every board skin style: the bevelled blocks of <see cref="BlockSpriteFactory"/>, flat tiles,
/// and marked tiles whose colour also carries a shape (circle, triangle, diamond, square, plus, ring, cross).
/// </summary>
public static class SkinBlockFactory
{
    /// <summary>The marks of the marked style, by block colour (Red to Purple).</summary>
    public static readonly string[] Marks = { "circle", "triangle", "diamond", "square", "plus", "ring", "cross" };

    private const int Pixels = BlockSpriteFactory.BLOCK_PIXELS;
    private const float CornerRadius = 14f;
    private const float Inset = 1.5f;

    /// <summary>A block in the style; <paramref name="markIndex"/> picks the marked style's shape (-1 for none).</summary>
    public static Sprite Create(BlockStyle style, Color color, int markIndex, string name)
    {
        if (style == BlockStyle.Bevel) return BlockSpriteFactory.CreateBlock(color, name);
        var key = ArtKeys.Of(style == BlockStyle.Flat ? "block flat" : "block marked " + markIndex.ToString(CultureInfo.InvariantCulture), color);
        var texture = PaintedArt.Start(key, Pixels, Pixels, name, new TileShader(style, color, markIndex));
        var border = CornerRadius + 4f;
        return Sprite.Create(texture, (0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), BlockSpriteFactory.PIXELS_PER_UNIT, new Vector4(border, border, border, border), name);
    }

    private readonly struct TileShader(BlockStyle style, Color color, int markIndex) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel) => style == BlockStyle.Flat ? ShadeFlat(pixel, color) : ShadeMarked(pixel, color, markIndex);
    }

    private static float Outer(Vector2 p) => PixelPainter.RoundedRect(p, new Vector2(Pixels / 2f - Inset), CornerRadius);

    private static Vector2 Centre(Vector2 pixel) => pixel - new Vector2(Pixels / 2f);

    private static Color ShadeFlat(Vector2 pixel, Color color)
    {
        var p = Centre(pixel);
        var outer = Outer(p);
        var coverage = PixelPainter.Coverage(outer);
        if (coverage <= 0f) return Color.Clear;
        // A lighter inner edge and a faint lower shade keep flat tiles apart on a full board.
        var edge = PixelPainter.SmoothStep(-9f, -5f, outer) * (1f - PixelPainter.SmoothStep(-2.5f, -1f, outer));
        var c = PixelPainter.Lighten(color, 0.28f * edge);
        c = PixelPainter.Darken(c, 0.10f * PixelPainter.SmoothStep(0f, -Pixels / 2f, p.Y));
        c = PixelPainter.Darken(c, 0.22f * PixelPainter.SmoothStep(-2f, -0.4f, outer));
        return c with { A = color.A * coverage };
    }

    private static Color ShadeMarked(Vector2 pixel, Color color, int markIndex)
    {
        var p = Centre(pixel);
        var outer = Outer(p);
        var coverage = PixelPainter.Coverage(outer);
        if (coverage <= 0f) return Color.Clear;
        var c = PixelPainter.Darken(color, 0.08f * PixelPainter.SmoothStep(0f, -Pixels / 2f, p.Y));
        // A thick dark border gives every tile a hard edge against its neighbours.
        c = Color.LerpUnclamped(c, PixelPainter.Darken(color, 0.65f), PixelPainter.SmoothStep(-6.5f, -5f, outer));
        if (markIndex >= 0 && markIndex < Marks.Length)
        {
            var d = Mark(Marks[markIndex], p / (Pixels / 2f)) * (Pixels / 2f);
            var shadow = Mark(Marks[markIndex], (p - new Vector2(2f, -2f)) / (Pixels / 2f)) * (Pixels / 2f);
            c = PixelPainter.Darken(c, 0.45f * PixelPainter.Coverage(shadow));
            c = Color.LerpUnclamped(c, new Color(1f, 1f, 1f, 1f), 0.95f * PixelPainter.Coverage(d));
        }
        return c with { A = color.A * coverage };
    }

    /// <summary>Distance to a mark in shape space (-1..1 across the tile).</summary>
    private static float Mark(string mark, Vector2 p)
    {
        switch (mark)
        {
            case "circle":
                return PixelPainter.Circle(p, Vector2.Zero, 0.34f);
            case "ring":
                return MathF.Abs(PixelPainter.Circle(p, Vector2.Zero, 0.3f)) - 0.09f;
            case "square":
                return PixelPainter.RoundedRect(p, new Vector2(0.3f), 0.06f);
            case "plus":
                return MathF.Min(PixelPainter.RoundedRect(p, new Vector2(0.4f, 0.12f), 0.03f), PixelPainter.RoundedRect(p, new Vector2(0.12f, 0.4f), 0.03f));
            case "cross":
                {
                    var r = new Vector2((p.X - p.Y) * 0.7071f, (p.X + p.Y) * 0.7071f);
                    return MathF.Min(PixelPainter.RoundedRect(r, new Vector2(0.42f, 0.11f), 0.03f), PixelPainter.RoundedRect(r, new Vector2(0.11f, 0.42f), 0.03f));
                }
            case "triangle":
                {
                    Span<Vector2> points = stackalloc Vector2[] { new(0f, 0.42f), new(-0.42f, -0.32f), new(0.42f, -0.32f) };
                    return PixelPainter.Polygon(p, points);
                }
            default:
                {
                    Span<Vector2> points = stackalloc Vector2[] { new(0f, 0.44f), new(-0.36f, 0f), new(0f, -0.44f), new(0.36f, 0f) };
                    return PixelPainter.Polygon(p, points);
                }
        }
    }
}
