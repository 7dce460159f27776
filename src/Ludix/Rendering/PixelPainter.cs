using System.Numerics;
using Ludix.Mathematics;

namespace Ludix.Rendering;

/// <summary>Signed-distance shapes and colour helpers for drawing sprites in code.</summary>
public static class PixelPainter
{
    /// <summary>Distance from p to a rounded rectangle centred at the origin (negative inside).</summary>
    public static float RoundedRect(Vector2 p, Vector2 halfSize, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - halfSize + new Vector2(radius, radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    /// <summary>Distance from p to a convex or star polygon given by its points in order (negative inside).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= points[i].Y;
            var c2 = p.Y < points[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Coverage of a shape edge for anti-aliasing: 1 well inside, 0 well outside, smooth over one pixel.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static Color Lighten(Color c, float amount) => Color.LerpUnclamped(c, new Color(1f, 1f, 1f, c.A), amount);

    public static Color Darken(Color c, float amount) => Color.LerpUnclamped(c, new Color(0f, 0f, 0f, c.A), amount);

    /// <summary>Source-over blending of straight-alpha colours.</summary>
    public static Color Over(Color top, Color bottom)
    {
        var a = top.A + bottom.A * (1f - top.A);
        if (a <= 0f) return Color.Clear;
        return new Color(
            (top.R * top.A + bottom.R * bottom.A * (1f - top.A)) / a,
            (top.G * top.A + bottom.G * bottom.A * (1f - top.A)) / a,
            (top.B * top.A + bottom.B * bottom.A * (1f - top.A)) / a,
            a);
    }

    /// <summary>
    /// Fills pixels (rows from the bottom) row by row with a struct shader called at every pixel centre (x to the
    /// right, y up, in pixels), specialised per shader so the per-pixel call inlines. Safe on a worker thread.
    /// </summary>
    public static void Fill<TShader>(Span<Color32> pixels, int width, int height, ref TShader shader) where TShader : struct, IPixelShader
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException($"Expected {width} x {height} pixels, got {pixels.Length}.", nameof(pixels));
        for (var y = 0; y < height; y++)
        {
            var py = y + 0.5f;
            shader.BeginRow(py);
            var row = pixels.Slice(y * width, width);
            for (var x = 0; x < row.Length; x++) row[x] = Color32.FromColor(shader.Shade(new Vector2(x + 0.5f, py)));
        }
    }
}
