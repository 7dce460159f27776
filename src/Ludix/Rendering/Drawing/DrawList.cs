using System.Numerics;
using Ludix.Mathematics;
using Ludix.Rendering.Text;

namespace Ludix.Rendering.Drawing;

/// <summary>
/// What one frame draws, in order: triangle runs and glyphs in play-area pixels. Built by <see cref="SceneRenderer"/>
/// and executed by a backend. The buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawVertex[] vertices = new DrawVertex[4096];

    public int CommandCount { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>The colour the play area is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    private Vector4[] clips = new Vector4[8];
    private int clipDepth;

    /// <summary>Whether drawing is limited to a clip rectangle now.</summary>
    public bool HasClip => clipDepth > 0;

    /// <summary>The current clip rectangle in pixels (left, top, right, bottom); the whole list while none is set.</summary>
    public Vector4 ClipRect => clipDepth > 0 ? clips[clipDepth - 1] : new Vector4(0f, 0f, Width, Height);

    public void Reset(int width, int height, Color clearColor)
    {
        clipDepth = 0;
        CommandCount = 0;
        VertexCount = 0;
        Width = width;
        Height = height;
        ClearColor = clearColor;
    }

    /// <summary>A quad given by its local rectangle and a local-to-pixels matrix, with the texture region [uvMin, uvMax].</summary>
    public void AddQuad(in Matrix3x2 matrix, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color, Texture2D? texture)
    {
        if (color.A == 0) return;
        var a = Vector2.Transform(min, matrix);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), matrix);
        var c = Vector2.Transform(max, matrix);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), matrix);
        var start = Reserve(texture, 6);
        var v = vertices;
        Set(ref v[start], a, uvMin, color);
        Set(ref v[start + 1], b, new Vector2(uvMax.X, uvMin.Y), color);
        Set(ref v[start + 2], c, uvMax, color);
        Set(ref v[start + 3], a, uvMin, color);
        Set(ref v[start + 4], c, uvMax, color);
        Set(ref v[start + 5], d, new Vector2(uvMin.X, uvMax.Y), color);
    }

    /// <summary>One triangle whose points are already in pixels.</summary>
    public void AddTriangle(Texture2D? texture, in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        if (a.Color.A == 0 && b.Color.A == 0 && c.Color.A == 0) return;
        var start = Reserve(texture, 3);
        vertices[start] = a;
        vertices[start + 1] = b;
        vertices[start + 2] = c;
    }

    /// <summary>One glyph; its line box's top-left is at <paramref name="position"/> (pixels).</summary>
    public void AddGlyph(int codepoint, FontStyle style, Vector2 position, float pixelSize, Color32 color)
    {
        if (color.A == 0 || pixelSize < 0.5f) return;
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new DrawCommand
        {
            Kind = DrawCommandKind.Glyph,
            Codepoint = codepoint,
            FontStyle = style,
            Position = position,
            PixelSize = pixelSize,
            Color = color,
        };
    }

    /// <summary>Limits what follows to a rectangle (pixels from the top-left) inside the current clip, until <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 topLeft, Vector2 size)
    {
        var parent = ClipRect;
        var rect = new Vector4(
            MathF.Max(parent.X, topLeft.X),
            MathF.Max(parent.Y, topLeft.Y),
            MathF.Min(parent.Z, topLeft.X + MathF.Max(0f, size.X)),
            MathF.Min(parent.W, topLeft.Y + MathF.Max(0f, size.Y)));
        rect.Z = MathF.Max(rect.X, rect.Z);
        rect.W = MathF.Max(rect.Y, rect.W);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = rect;
        AddClipCommand(rect);
    }

    /// <summary>Restores the clip that was current before the matching <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("No clip rectangle to pop.");
        clipDepth--;
        if (clipDepth > 0) AddClipCommand(clips[clipDepth - 1]);
        else AddClipCommand(new Vector4(0f, 0f, -1f, -1f));
    }

    /// <summary>Whether a pixel rectangle lies wholly outside the current clip (it would draw nothing).</summary>
    public bool IsClippedOut(Vector2 min, Vector2 max)
    {
        if (clipDepth == 0) return false;
        var c = clips[clipDepth - 1];
        return max.X <= c.X || max.Y <= c.Y || min.X >= c.Z || min.Y >= c.W;
    }

    private void AddClipCommand(Vector4 rect)
    {
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new DrawCommand
        {
            Kind = DrawCommandKind.Clip,
            Position = new Vector2(rect.X, rect.Y),
            ClipSize = rect.Z < rect.X ? new Vector2(-1f, -1f) : new Vector2(rect.Z - rect.X, rect.W - rect.Y),
        };
    }

    private int Reserve(Texture2D? texture, int count)
    {
        if (VertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        // Consecutive triangles with the same texture share one command, so the backend changes state less.
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == DrawCommandKind.Triangles && last.Texture == texture && last.FirstVertex + last.VertexCount == VertexCount)
            {
                last.VertexCount += count;
                var s = VertexCount;
                VertexCount += count;
                return s;
            }
        }
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new DrawCommand { Kind = DrawCommandKind.Triangles, Texture = texture, FirstVertex = VertexCount, VertexCount = count };
        var first = VertexCount;
        VertexCount += count;
        return first;
    }

    private static void Set(ref DrawVertex v, Vector2 position, Vector2 uv, Color32 color)
    {
        v.Position = position;
        v.UV = uv;
        v.Color = color;
    }
}
