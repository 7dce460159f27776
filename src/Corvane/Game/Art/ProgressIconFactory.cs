/*
 * Paints small icon sprites from signed distance formulas instead of image files. The public
 * creators go through Create, which gives PaintedArt a cache key and an IconShader, and the sprite
 * is built while the pixels may still be pending. A background worker later runs the shader, which
 * picks a painter by icon. The painters map the pixel to shape space, measure a distance that is
 * negative inside the outline, scale it back to pixels and return a colour with edge coverage as
 * alpha. They share no mutable state, so a pixel's result depends on its position and the icon
 * alone.
 */
using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>
/// Draws the progression icons: the coin (a gold disc with a raised rim and an embossed star), the heart of the lives
/// and the infinity mark of an infinite-lives period.
/// </summary>
public static class ProgressIconFactory
{
    public const int ICON_PIXELS = 128;
    /// <summary>
    /// A 128-pixel icon is therefore 1.28 units wide.
    /// </summary>
    public const float PIXELS_PER_UNIT = 100f;

    public static readonly Color COIN_COLOR = Color.FromBytes(0xF6, 0xC3, 0x3B);
    public static readonly Color HEART_COLOR = Color.FromBytes(0xF0, 0x4A, 0x5E);

    public static Sprite CreateCoin() => Create("Icon Coin", Icon.Coin);

    public static Sprite CreateHeart() => Create("Icon Heart", Icon.Heart);

    public static Sprite CreateInfinity() => Create("Icon Infinity", Icon.Infinity);

    private enum Icon
    {
        Coin,
        Heart,
        Infinity,
    }

    private static Sprite Create(string name, Icon icon)
    {
        // The enum member's name becomes part of the key, for example "progress icon|Coin", so
        // renaming a member also changes its cache entry.
        var texture = PaintedArt.Start("progress icon|" + icon, ICON_PIXELS, ICON_PIXELS, name, new IconShader(icon));
        return Sprite.Create(texture, (0, 0, ICON_PIXELS, ICON_PIXELS), new Vector2(0.5f, 0.5f), PIXELS_PER_UNIT, default, name);
    }

    private readonly struct IconShader(Icon icon) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        /// <summary>
        /// The last arm catches everything else, so a new Icon member without its own arm would be
        /// drawn as the infinity mark.
        /// </summary>
        public Color Shade(Vector2 pixel) => icon switch
        {
            Icon.Coin => ShadeCoin(pixel),
            Icon.Heart => ShadeHeart(pixel),
            _ => ShadeInfinity(pixel),
        };
    }

    /// <summary>Pixel to shape space: -1..1 across the icon, y up.</summary>
    private static Vector2 ToShape(Vector2 pixel) => (pixel - new Vector2(ICON_PIXELS / 2f)) / (ICON_PIXELS / 2f);

    private static Color ShadeCoin(Vector2 pixel)
    {
        var p = ToShape(pixel);
        var scale = ICON_PIXELS / 2f;
        // Multiplying by 64 turns shape units into pixels, which the coverage and edge bands below
        // are tuned for; the radius of 0.94 is about 60 pixels.
        var outer = PixelPainter.Circle(p, Vector2.Zero, 0.94f) * scale;
        var coverage = PixelPainter.Coverage(outer);
        if (coverage <= 0f) return Color.Clear;

        var rimEdge = PixelPainter.Circle(p, Vector2.Zero, 0.74f) * scale;
        // The rim is lit from the top left, the inner face is sunk: its shading runs the other way.
        var rimLight = Vector2.Dot(Vector2.Normalize(p + new Vector2(1e-4f)), Vector2.Normalize(new Vector2(-1f, 1f)));
        // The light term runs from 1 at the top left to -1 at the bottom right; its sign picks
        // lightening or darkening, so the amount passed is not negative.
        var rim = rimLight >= 0 ? PixelPainter.Lighten(COIN_COLOR, 0.35f * rimLight) : PixelPainter.Darken(COIN_COLOR, 0.3f * -rimLight);
        var inner = p.Y >= 0 ? PixelPainter.Darken(COIN_COLOR, 0.08f * p.Y) : PixelPainter.Lighten(COIN_COLOR, 0.06f * -p.Y);
        var color = Color.LerpUnclamped(rim, inner, PixelPainter.Coverage(rimEdge));

        // The embossed star.
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Corners start straight up and step 36 degrees, alternating tip and notch: i = 0
            // lands at (0, 0.48), i = 1 at about (-0.13, 0.16).
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.5f : 0.22f;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.02f);
        }
        var star = PixelPainter.Polygon(p, points) * scale;
        // Subtracting the offset from the sample point moves the shadow right and down, by about 2
        // pixels each way.
        var starShadow = PixelPainter.Polygon(p - new Vector2(0.03f, -0.03f), points) * scale;
        color = PixelPainter.Darken(color, 0.28f * PixelPainter.Coverage(starShadow) * (1f - PixelPainter.Coverage(star)));
        color = Color.LerpUnclamped(color, PixelPainter.Lighten(COIN_COLOR, 0.45f), PixelPainter.Coverage(star));

        // A dark edge and a small glint.
        color = PixelPainter.Darken(color, 0.45f * PixelPainter.SmoothStep(-3f, -0.5f, outer));
        var glint = 1f - PixelPainter.SmoothStep(0.02f, 0.16f, Vector2.Distance(p, new Vector2(-0.45f, 0.5f)));
        color = PixelPainter.Lighten(color, 0.7f * glint);
        return color with { A = coverage };
    }

    private static float HeartDistance(Vector2 p)
    {
        // Two circles over a rotated square make the heart.
        var left = PixelPainter.Circle(p, new Vector2(-0.36f, 0.3f), 0.42f);
        var right = PixelPainter.Circle(p, new Vector2(0.36f, 0.3f), 0.42f);
        // The top corner at 0.5 stays just below where the circles cross (0.3 + 0.216 = 0.516), so
        // the circles shape the notch.
        Span<Vector2> points = stackalloc Vector2[] { new(-0.74f, 0.16f), new(0f, -0.86f), new(0.74f, 0.16f), new(0f, 0.5f) };
        var body = PixelPainter.Polygon(p, points);
        return MathF.Min(body, MathF.Min(left, right));
    }

    private static Color ShadeHeart(Vector2 pixel)
    {
        var p = ToShape(pixel);
        var scale = ICON_PIXELS / 2f;
        var d = HeartDistance(p) * scale;
        var coverage = PixelPainter.Coverage(d);
        if (coverage <= 0f) return Color.Clear;
        var color = p.Y >= 0 ? PixelPainter.Lighten(HEART_COLOR, 0.15f * p.Y) : PixelPainter.Darken(HEART_COLOR, 0.22f * -p.Y);
        var sheen = 1f - PixelPainter.SmoothStep(0.05f, 0.3f, Vector2.Distance(p, new Vector2(-0.38f, 0.4f)));
        color = PixelPainter.Lighten(color, 0.55f * sheen);
        color = PixelPainter.Darken(color, 0.5f * PixelPainter.SmoothStep(-4f, -0.5f, d));
        return color with { A = coverage };
    }

    private static Color ShadeInfinity(Vector2 pixel)
    {
        var p = ToShape(pixel);
        var scale = ICON_PIXELS / 2f;
        // Two rings side by side, crossing in the middle.
        var left = MathF.Abs(PixelPainter.Circle(p, new Vector2(-0.42f, 0f), 0.34f)) - 0.11f;
        // The rings reach 0.45 from their centres at 0.42, so they overlap by 0.06, about 4
        // pixels.
        var right = MathF.Abs(PixelPainter.Circle(p, new Vector2(0.42f, 0f), 0.34f)) - 0.11f;
        var d = MathF.Min(left, right) * scale;
        var coverage = PixelPainter.Coverage(d);
        if (coverage <= 0f) return Color.Clear;
        var color = PixelPainter.Darken(HEART_COLOR, 0.45f * PixelPainter.SmoothStep(-3f, -0.5f, d));
        return color with { A = coverage };
    }
}
