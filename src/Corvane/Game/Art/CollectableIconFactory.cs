using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering;

namespace Corvane.Game.Art;

/// <summary>Draws the collectable kinds' icons: a cut gem, a star, a heart and a leaf, each shaded and outlined so it reads on the special block.</summary>
public static class CollectableIconFactory
{
    public const int ICON_PIXELS = 60;
    public const float PIXELS_PER_UNIT = 100f;

    /// <summary>The names <see cref="Create"/> knows.</summary>
    public static readonly string[] Shapes = { "gem", "star", "heart", "leaf" };

    /// <summary>The icon of that shape in that colour, or null for an unknown shape.</summary>
    public static Sprite? Create(string shape, Color color)
    {
        var kind = Array.IndexOf(Shapes, shape);
        if (kind < 0) return null;
        var texture = PaintedArt.Start(ArtKeys.Of("icon " + shape, color), ICON_PIXELS, ICON_PIXELS, "Icon " + shape, new IconShader(kind, color));
        return Sprite.FromTexture(texture, PIXELS_PER_UNIT);
    }

    private readonly struct IconShader(int kind, Color color) : IPixelShader
    {
        public void BeginRow(float y)
        {
        }

        public Color Shade(Vector2 pixel) => CollectableIconFactory.Shade(pixel, color, kind);
    }

    private static float Distance(int kind, Vector2 p) => kind switch
    {
        0 => Gem(p),
        1 => Star(p),
        2 => Heart(p),
        _ => Leaf(p),
    };

    private static Color Shade(Vector2 pixel, Color color, int kind)
    {
        // Shape space: the icon spans -1..1 on both axes.
        var facets = kind == 0;
        var scale = ICON_PIXELS / 2f;
        var p = (pixel - new Vector2(scale, scale)) / scale;
        var d = Distance(kind, p) * scale;
        const float outlineWidth = 3f;
        var shape = PixelPainter.Coverage(d);
        if (shape <= 0f) return Color.Clear;

        var fill = p.Y >= 0 ? PixelPainter.Lighten(color, 0.22f * p.Y) : PixelPainter.Darken(color, 0.25f * -p.Y);
        if (facets)
        {
            // Cut faces: the upper band and the left half catch more light.
            if (p.Y > 0.25f) fill = PixelPainter.Lighten(fill, 0.25f);
            else if (p.X < 0f) fill = PixelPainter.Lighten(fill, 0.12f);
        }
        var sheen = 1f - PixelPainter.SmoothStep(0.05f, 0.45f, Vector2.Distance(p, new Vector2(-0.3f, 0.35f)));
        fill = PixelPainter.Lighten(fill, 0.45f * sheen);

        var inner = PixelPainter.Coverage(d + outlineWidth);
        var outline = PixelPainter.Darken(color, 0.6f);
        var c = Color.LerpUnclamped(outline, fill, inner);
        return c with { A = shape };
    }

    private static float Gem(Vector2 p)
    {
        Span<Vector2> points = stackalloc Vector2[]
        {
            new(-0.85f, 0.25f), new(-0.45f, 0.75f), new(0.45f, 0.75f), new(0.85f, 0.25f), new(0f, -0.85f),
        };
        return PixelPainter.Polygon(p, points);
    }

    private static float Star(Vector2 p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.92f : 0.42f;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.05f);
        }
        return PixelPainter.Polygon(p, points);
    }

    private static float Heart(Vector2 p)
    {
        var left = PixelPainter.Circle(p, new Vector2(-0.38f, 0.32f), 0.45f);
        var right = PixelPainter.Circle(p, new Vector2(0.38f, 0.32f), 0.45f);
        Span<Vector2> points = stackalloc Vector2[] { new(-0.8f, 0.18f), new(0f, -0.85f), new(0.8f, 0.18f), new(0f, 0.45f) };
        var tip = PixelPainter.Polygon(p, points);
        return MathF.Min(MathF.Min(left, right), tip);
    }

    private static float Leaf(Vector2 p)
    {
        // Two overlapping circles make a lens tilted along the diagonal.
        var r = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
        var a = PixelPainter.Circle(r, new Vector2(0f, -0.55f), 0.95f);
        var b = PixelPainter.Circle(r, new Vector2(0f, 0.55f), 0.95f);
        var lens = MathF.Max(a, b);
        var vein = MathF.Abs(r.Y) - 0.035f;
        // The vein is cut in as a faint groove by shading: keep the lens as the shape itself.
        return vein < 0 && MathF.Abs(r.X) < 0.7f ? MathF.Max(lens, -0.02f) : lens;
    }
}
