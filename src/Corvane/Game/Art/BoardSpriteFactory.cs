/*
 * Makes the board's sprites by painting small pictures from signed-distance shapes, negative
 * inside. Each public method builds a cache key from what varies in its picture, hands
 * PaintedArt.Start a BoardShader set to one kind, and wraps the texture as a sprite.
 * BoardShader.Shade then sends every pixel to the painting method for that kind, which works from
 * the pixel's position and the shader's values alone. The size given to Start must match the size
 * the painting method centres on, so both read the same constants.
 */
using System.Globalization;
using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>Draws the board's sprites: the empty-cell background, the board background and outline (sliced), and the line-burst bar and frame.</summary>
public static class BoardSpriteFactory
{
    public const float PIXELS_PER_UNIT = 100f;

    private const int CELL_PIXELS = 96;

    /// <summary>A recessed rounded square: darker toward the top where the board's lip shades it.</summary>
    public static Sprite CreateEmptyCell(Color color)
    {
        const int size = CELL_PIXELS;
        var texture = PaintedArt.Start(ArtKeys.Of("empty cell", color), size, size, "Empty Cell", new BoardShader(BoardShader.Kind.EmptyCell, color, 0f));
        // The 16-pixel border must hold the whole rounded corner, here a 2-pixel inset plus a
        // radius of 12, so that slicing stretches only straight edges.
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, new Vector4(16, 16, 16, 16), "Empty Cell");
    }

    /// <summary>The board's panel: a rounded rectangle with a soft top sheen, drawn sliced to any size.</summary>
    public static Sprite CreateBoardBackground(Color color)
    {
        const int size = CELL_PIXELS;
        var texture = PaintedArt.Start(ArtKeys.Of("board background", color), size, size, "Board Background", new BoardShader(BoardShader.Kind.Background, color, 0f));
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, new Vector4(32, 32, 32, 32), "Board Background");
    }

    /// <summary>The board's frame: a rounded ring, lighter on its upper edge, drawn sliced around the background.</summary>
    public static Sprite CreateBoardOutline(Color color, float thickness = 5f)
    {
        const int size = CELL_PIXELS;
        // Thickness changes the picture but ArtKeys.Of covers only kind and colour, so it goes
        // into the kind text; without it, outlines of 3 and 5 in one colour would share a key. Any
        // new painting parameter needs the same.
        var key = ArtKeys.Of("board outline " + thickness.ToString("R", CultureInfo.InvariantCulture), color);
        var texture = PaintedArt.Start(key, size, size, "Board Outline", new BoardShader(BoardShader.Kind.Outline, color, thickness));
        return Sprite.Create(texture, (0, 0, size, size), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, new Vector4(34, 34, 34, 34), "Board Outline");
    }

    /// <summary>A white bar that is brightest along its middle and fades to nothing at its long edges and ends.</summary>
    public static Sprite CreateLineBurst()
    {
        // Nothing varies in this picture, so a constant key is enough.
        var texture = PaintedArt.Start("line burst", BoardShader.BURST_WIDTH, BoardShader.BURST_HEIGHT, "Line Burst", new BoardShader(BoardShader.Kind.LineBurst, Color.White, 0f));
        return Sprite.FromTexture(texture, PIXELS_PER_UNIT);
    }

    /// <summary>A thin white rounded frame with a soft glow inside, drawn sliced around a cleared line.</summary>
    public static Sprite CreateLineOutline()
    {
        var texture = PaintedArt.Start("line outline", BoardShader.LINE_OUTLINE_PIXELS, BoardShader.LINE_OUTLINE_PIXELS, "Line Outline", new BoardShader(BoardShader.Kind.LineOutline, Color.White, 0f));
        return Sprite.FromTexture(texture, PIXELS_PER_UNIT, new Vector4(16, 16, 16, 16));
    }

    private readonly struct BoardShader(BoardShader.Kind kind, Color color, float thickness) : IPixelShader
    {
        public const int BURST_WIDTH = 128;
        public const int BURST_HEIGHT = 32;
        public const int LINE_OUTLINE_PIXELS = 48;

        public enum Kind
        {
            EmptyCell,
            Background,
            Outline,
            LineBurst,
            LineOutline,
        }

        public void BeginRow(float y)
        {
        }

        /// <summary>
        /// The last arm also catches any kind without an arm of its own, so a new kind needs one
        /// here.
        /// </summary>
        public Color Shade(Vector2 pixel) => kind switch
        {
            Kind.EmptyCell => EmptyCell(pixel, color),
            Kind.Background => Background(pixel, color),
            Kind.Outline => Outline(pixel, color, thickness),
            Kind.LineBurst => LineBurst(pixel),
            _ => LineOutline(pixel),
        };
    }

    private static Color EmptyCell(Vector2 pixel, Color color)
    {
        const int size = CELL_PIXELS;
        var p = pixel - new Vector2(size / 2f, size / 2f);
        var d = PixelPainter.RoundedRect(p, new Vector2(size / 2f - 2f, size / 2f - 2f), 12f);
        var coverage = PixelPainter.Coverage(d);
        if (coverage <= 0f) return Color.Clear;
        // An inner shadow along the edge, strongest at the top: the cell reads as sunk into the board.
        var edge = PixelPainter.SmoothStep(-9f, 0f, d);
        // Runs from 0 at the bottom to 1 at the top, as y points up. At the top edge (p.Y = 46) it
        // is about 0.98, giving nearly the full 0.30 darkening; at the bottom edge it is about
        // 0.02, so the 0.10 lightening takes over.
        var fromTop = 0.5f + 0.5f * (p.Y / (size / 2f));
        var inner = PixelPainter.Darken(color, 0.30f * edge * fromTop);
        inner = PixelPainter.Lighten(inner, 0.10f * edge * (1f - fromTop));
        return inner with { A = color.A * coverage };
    }

    /// <summary>
    /// One flat colour throughout; only the alpha changes, falling off at the rounded edge.
    /// </summary>
    private static Color Background(Vector2 pixel, Color color)
    {
        const int size = CELL_PIXELS;
        const float radius = 28f;
        var p = pixel - new Vector2(size / 2f, size / 2f);
        var d = PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius);
        var coverage = PixelPainter.Coverage(d);
        if (coverage <= 0f) return Color.Clear;
        return color with { A = color.A * coverage };
    }

    private static Color Outline(Vector2 pixel, Color color, float thickness)
    {
        const int size = CELL_PIXELS;
        const float radius = 30f;
        var p = pixel - new Vector2(size / 2f, size / 2f);
        var d = PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), radius);
        // Product of being inside the outer edge and outside the same shape shrunk by the
        // thickness. With thickness 5, d = -2 lies in the ring, while d = -10 gives 5 for the
        // second term and is cut out.
        var ring = PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + thickness));
        if (ring <= 0f) return Color.Clear;
        var tint = p.Y > 0 ? PixelPainter.Lighten(color, 0.25f * p.Y / (size / 2f)) : color;
        return tint with { A = color.A * ring };
    }

    private static Color LineBurst(Vector2 pixel)
    {
        const int width = BoardShader.BURST_WIDTH;
        const int height = BoardShader.BURST_HEIGHT;
        // Both distances are 0 at the centre and 1 at the edge. Alpha across the bar is about 0.42
        // halfway out and 0.03 at the long edge; along it, the fade takes only the last 15
        // percent, about 10 pixels at each end.
        var across = MathF.Abs(pixel.Y - height / 2f) / (height / 2f);
        var along = MathF.Abs(pixel.X - width / 2f) / (width / 2f);
        var a = MathF.Exp(-across * across * 3.5f) * (1f - PixelPainter.SmoothStep(0.85f, 1f, along));
        return new Color(1f, 1f, 1f, a);
    }

    private static Color LineOutline(Vector2 pixel)
    {
        const int size = BoardShader.LINE_OUTLINE_PIXELS;
        var p = pixel - new Vector2(size / 2f, size / 2f);
        var d = PixelPainter.RoundedRect(p, new Vector2(size / 2f - 1f, size / 2f - 1f), 10f);
        var ring = PixelPainter.Coverage(d) * PixelPainter.Coverage(-(d + 3f));
        // Limited to the inside because the exponential would grow with distance outside. It fades
        // inward from 0.35 at the edge to about 0.13 four pixels in.
        var glow = d < 0 ? 0.35f * MathF.Exp(d / 4f) : 0f;
        // Ring and glow overlap near the edge and can add up to more than 1, hence the clamp.
        return new Color(1f, 1f, 1f, Math.Clamp(ring + glow, 0f, 1f));
    }
}
