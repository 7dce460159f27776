using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Draws block sprites: a rounded block with a chamfered bevel lit from the top left (lighter top-left, darker
/// bottom-right), a gently shaded face, a soft highlight and a thin dark rim.
/// </summary>
public static class BlockSpriteFactory
{
    public const int BLOCK_PIXELS = 96;
    public const float PIXELS_PER_UNIT = 100f;

    private const float CornerRadius = 15f;
    private const float BevelWidth = 10f;
    private const float Inset = 1.5f;
    private static readonly Vector2 light = Vector2.Normalize(new Vector2(-1f, 1.15f));

    /// <summary>A block of the given base colour; its nine-slice borders keep the bevel crisp when drawn sliced.</summary>
    public static Sprite CreateBlock(Color baseColor, string name)
    {
        var texture = PaintedArt.Start(ArtKeys.Of("block bevel", baseColor), BLOCK_PIXELS, BLOCK_PIXELS, name, new BevelShader(baseColor));
        var border = CornerRadius + BevelWidth / 2f;
        var sprite = Sprite.Create(texture, (0, 0, BLOCK_PIXELS, BLOCK_PIXELS), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, new Vector4(border, border, border, border), name);
        return sprite;
    }

    private readonly struct BevelShader(Color baseColor) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel) => BlockSpriteFactory.Shade(pixel, baseColor);
    }

    /// <summary>The colour of a block at a pixel of its <see cref="BLOCK_PIXELS"/>-square, y up; the icon samples it finer.</summary>
    internal static Color Shade(Vector2 pixel, Color baseColor)
    {
        var half = BLOCK_PIXELS / 2f;
        var p = pixel - new Vector2(half, half);
        var outerHalf = new Vector2(half - Inset, half - Inset);
        var outer = PixelPainter.RoundedRect(p, outerHalf, CornerRadius);
        var coverage = PixelPainter.Coverage(outer);
        if (coverage <= 0f) return Color.Clear;

        var innerHalf = outerHalf - new Vector2(BevelWidth, BevelWidth);
        var inner = PixelPainter.RoundedRect(p, innerHalf, MathF.Max(2f, CornerRadius - BevelWidth));

        // The face: a faint vertical gradient, lighter toward the top.
        var vertical = p.Y / half;
        var face = vertical >= 0f ? PixelPainter.Lighten(baseColor, 0.10f * vertical) : PixelPainter.Darken(baseColor, -0.10f * vertical);

        // The bevel: its shade follows the outward normal of the face against a top-left light.
        var bevelMix = PixelPainter.SmoothStep(-0.75f, 0.75f, inner);
        var normal = Gradient(p, innerHalf, MathF.Max(2f, CornerRadius - BevelWidth));
        var lit = Vector2.Dot(normal, light);
        var bevel = lit >= 0f ? PixelPainter.Lighten(baseColor, 0.42f * lit) : PixelPainter.Darken(baseColor, 0.38f * -lit);
        var color = Color.LerpUnclamped(face, bevel, bevelMix);

        // A soft highlight on the upper left of the face.
        var spot = (p - new Vector2(-half * 0.22f, half * 0.30f)) / new Vector2(half * 0.52f, half * 0.30f);
        var glow = 1f - PixelPainter.SmoothStep(0.15f, 1f, spot.Length());
        color = PixelPainter.Lighten(color, 0.22f * glow * (1f - bevelMix));

        // A thin darker rim defines the edge against any background.
        var rim = PixelPainter.SmoothStep(-2.2f, -0.6f, outer);
        color = PixelPainter.Darken(color, 0.35f * rim);

        return color with { A = baseColor.A * coverage };
    }

    private static Vector2 Gradient(Vector2 p, Vector2 halfSize, float radius)
    {
        const float e = 0.5f;
        var dx = PixelPainter.RoundedRect(p + new Vector2(e, 0), halfSize, radius) - PixelPainter.RoundedRect(p - new Vector2(e, 0), halfSize, radius);
        var dy = PixelPainter.RoundedRect(p + new Vector2(0, e), halfSize, radius) - PixelPainter.RoundedRect(p - new Vector2(0, e), halfSize, radius);
        var g = new Vector2(dx, dy);
        return g.LengthSquared() > 1e-8f ? Vector2.Normalize(g) : Vector2.Zero;
    }
}
