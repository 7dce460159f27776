/*
 * Turns a sprite and a local rectangle (min to max) into textured triangles and quads appended to
 * a DrawList. Positions and texture coordinates are cut by the same shares, so a partial fill
 * crops the image instead of squeezing it. Quads go to the list in local units together with the
 * matrix, while the radial fill transforms its own vertices and emits a fan. The radial path also
 * keeps its outline in a shared static buffer, so two radial fills must not run at the same time.
 */
using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;

namespace Ludix.Rendering;

/// <summary>Turns sprites into quads: whole, nine-sliced, or partly filled (horizontal, vertical, radial).</summary>
internal static class SpriteGeometry
{
    /// <summary>
    /// Scratch outline for RadialFill, overwritten by each call. At most six slots are used: the
    /// start point, four corners and the end point.
    /// </summary>
    private static readonly Vector2[] ring = new Vector2[8];

    /// <summary>
    /// Divides the pixel rectangle by the texture size: a 16 x 16 rectangle at (32, 0) in a 64 x 64
    /// texture gives (0.5, 0) to (0.75, 0.25). A null sprite gets the full 0 to 1 range.
    /// </summary>
    public static void UvRect(Sprite? sprite, out Vector2 uvMin, out Vector2 uvMax)
    {
        if (sprite == null)
        {
            uvMin = Vector2.Zero;
            uvMax = Vector2.One;
            return;
        }
        var t = sprite.Texture;
        var r = sprite.Rect;
        uvMin = new Vector2(r.X / t.Width, r.Y / t.Height);
        uvMax = new Vector2((r.X + r.Width) / t.Width, (r.Y + r.Height) / t.Height);
    }

    public static void Simple(DrawList list, in Matrix3x2 m, Sprite? sprite, Vector2 min, Vector2 max, Color32 color, bool flipX = false, bool flipY = false)
    {
        UvRect(sprite, out var uvMin, out var uvMax);
        // Flipping swaps texture coordinates only, so the quad keeps its place and its corner
        // order.
        if (flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        list.AddQuad(m, min, max, uvMin, uvMax, color, sprite?.Texture);
    }

    /// <summary>Nine-slice: the corners keep their size (<paramref name="unitsPerPixel"/> local units per sprite pixel), edges and centre stretch.</summary>
    public static void Sliced(DrawList list, in Matrix3x2 m, Sprite sprite, Vector2 min, Vector2 max, float unitsPerPixel, Color32 color, bool fillCenter = true)
    {
        var border = sprite.Border;
        var t = sprite.Texture;
        var r = sprite.Rect;
        var size = max - min;
        var left = border.X * unitsPerPixel;
        var bottom = border.Y * unitsPerPixel;
        var right = border.Z * unitsPerPixel;
        var top = border.W * unitsPerPixel;
        // A rectangle smaller than its borders shrinks the borders in proportion instead of folding them over.
        if (left + right > size.X && left + right > 0f)
        {
            // With left 6, right 2 and a width of 4, k is 0.5 and the borders become 3 and 1. The
            // middle column is then empty and gets skipped below.
            var k = size.X / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > size.Y && bottom + top > 0f)
        {
            var k = size.Y / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = stackalloc float[] { min.X, min.X + left, max.X - right, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + bottom, max.Y - top, max.Y };
        // Texture cuts use the unshrunk pixel borders, so a shrunken corner still shows its whole
        // border image.
        Span<float> us = stackalloc float[] { r.X / t.Width, (r.X + border.X) / t.Width, (r.X + r.Width - border.Z) / t.Width, (r.X + r.Width) / t.Width };
        Span<float> vs = stackalloc float[] { r.Y / t.Height, (r.Y + border.Y) / t.Height, (r.Y + r.Height - border.W) / t.Height, (r.Y + r.Height) / t.Height };
        for (var row = 0; row < 3; row++)
        {
            // Empty rows and columns emit nothing, so a sprite without borders comes out as the
            // centre quad alone.
            if (ys[row + 1] - ys[row] <= 0f) continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                if (!fillCenter && row == 1 && col == 1) continue;
                list.AddQuad(m, new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color, t);
            }
        }
    }

    /// <summary>The part of the rectangle given by a linear fill: from the origin side towards the other.</summary>
    public static void LinearFill(DrawList list, in Matrix3x2 m, Sprite? sprite, Vector2 min, Vector2 max, float amount, bool vertical, bool fromEnd, Color32 color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        UvRect(sprite, out var uvMin, out var uvMax);
        if (!vertical) Shorten(ref min.X, ref max.X, ref uvMin.X, ref uvMax.X, amount, fromEnd);
        else Shorten(ref min.Y, ref max.Y, ref uvMin.Y, ref uvMax.Y, amount, fromEnd);
        list.AddQuad(m, min, max, uvMin, uvMax, color, sprite?.Texture);
    }

    /// <summary>Keeps the given share of one axis of a rectangle and of its texture span, at its end or its start.</summary>
    private static void Shorten(ref float min, ref float max, ref float uvMin, ref float uvMax, float amount, bool fromEnd)
    {
        // For 0 to 10 and an amount of 0.25, the start side keeps 0 to 2.5 and the end side keeps
        // 7.5 to 10.
        var length = (max - min) * amount;
        var uvLength = (uvMax - uvMin) * amount;
        if (fromEnd)
        {
            min = max - length;
            uvMin = uvMax - uvLength;
        }
        else
        {
            max = min + length;
            uvMax = uvMin + uvLength;
        }
    }

    /// <summary>
    /// A radial fill: the wedge of the rectangle swept from <paramref name="startDegrees"/> (0 = up, clockwise positive)
    /// through amount × 360°, clockwise or not, drawn as a triangle fan around the centre.
    /// </summary>
    public static void RadialFill(DrawList list, in Matrix3x2 m, Sprite? sprite, Vector2 min, Vector2 max, float amount, float startDegrees, bool clockwise, Color32 color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || color.A == 0) return;
        UvRect(sprite, out var uvMin, out var uvMax);
        var centre = (min + max) * 0.5f;
        var sweep = amount * 360f;
        var sign = clockwise ? 1f : -1f;
        // Points on the boundary: the start, every corner the sweep passes (in sweep order), the end.
        Span<float> distances = stackalloc float[4];
        Span<int> corners = stackalloc int[4];
        var passed = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Measured along the sweep direction, so ascending order is sweep order both clockwise
            // and counter-clockwise.
            var d = Distance(startDegrees, sign, AngleOf(min, max, Corner(min, max, corner)));
            // Corners exactly at either end are left out because BoundaryPoint already supplies
            // those points; a repeat would add an empty triangle.
            if (d <= 0f || d >= sweep) continue;
            var at = passed++;
            // Insertion sort, needed because the first corner reached depends on the start angle
            // and direction.
            while (at > 0 && distances[at - 1] > d)
            {
                distances[at] = distances[at - 1];
                corners[at] = corners[at - 1];
                at--;
            }
            distances[at] = d;
            corners[at] = corner;
        }
        var count = 0;
        ring[count++] = BoundaryPoint(min, max, startDegrees);
        for (var i = 0; i < passed; i++) ring[count++] = Corner(min, max, corners[i]);
        // On a square, half a clockwise turn from 0 gives top middle, top right, bottom right,
        // bottom middle: three triangles. A full turn ends back on the start point and closes the
        // fan.
        ring[count++] = BoundaryPoint(min, max, startDegrees + sign * sweep);
        var tex = sprite?.Texture;
        var c = Vertex(m, centre, min, max, uvMin, uvMax, color);
        for (var i = 0; i < count - 1; i++)
        {
            list.AddTriangle(tex, c, Vertex(m, ring[i], min, max, uvMin, uvMax, color), Vertex(m, ring[i + 1], min, max, uvMin, uvMax, color));
        }
    }

    private static float Distance(float start, float sign, float angle)
    {
        var d = sign * (angle - start);
        // The remainder keeps the sign of its left operand, so 360 is added and the remainder
        // taken again: -90 becomes 270.
        return ((d % 360f) + 360f) % 360f;
    }

    private static float AngleOf(Vector2 min, Vector2 max, Vector2 p)
    {
        var c = (min + max) * 0.5f;
        // X is passed before Y so that 0 points up and angles grow clockwise. Results run from
        // -180 to 180, which Distance wraps.
        return MathF.Atan2(p.X - c.X, p.Y - c.Y) * (180f / MathF.PI);
    }

    /// <summary>
    /// Numbered clockwise from the top right, with y pointing up.
    /// </summary>
    private static Vector2 Corner(Vector2 min, Vector2 max, int corner) => corner switch
    {
        0 => new Vector2(max.X, max.Y),
        1 => new Vector2(max.X, min.Y),
        2 => new Vector2(min.X, min.Y),
        _ => new Vector2(min.X, max.Y),
    };

    /// <summary>Where a ray from the centre at the given angle (0 = up, clockwise) leaves the rectangle.</summary>
    private static Vector2 BoundaryPoint(Vector2 min, Vector2 max, float degrees)
    {
        var c = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var rad = degrees * (MathF.PI / 180f);
        var dx = MathF.Sin(rad);
        var dy = MathF.Cos(rad);
        // A nearly axis-parallel ray never meets the sides it runs along; infinity lets the other
        // axis win the minimum. With half extents (2, 1) at 90 degrees, tx is 2, ty is infinite,
        // and the point lies 2 to the right of the centre.
        var tx = MathF.Abs(dx) > 1e-6f ? half.X / MathF.Abs(dx) : float.PositiveInfinity;
        var ty = MathF.Abs(dy) > 1e-6f ? half.Y / MathF.Abs(dy) : float.PositiveInfinity;
        var t = Math.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static DrawVertex Vertex(in Matrix3x2 m, Vector2 p, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // The point's share of the rectangle on each axis picks the same share of the texture
        // span. Width and height are divisors here, so both must be non-zero.
        var f = (p - min) / (max - min);
        return new DrawVertex { Position = Vector2.Transform(p, m), UV = uvMin + (uvMax - uvMin) * f, Color = color };
    }
}
