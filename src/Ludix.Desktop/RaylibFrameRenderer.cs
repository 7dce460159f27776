using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ludix.Desktop;

/// <summary>
/// Draws each frame with Raylib straight into the window: the whole window is cleared to the scene's background (so
/// the letterbox bars match the game), and the engine's draw list goes into the play area, offset and clipped to it.
/// Sprites draw from the shared atlas pages and triangle pairs that form a quad go as one quad, so a frame is a handful
/// of draw calls. The input events the window system delivers while the frame is presented are read around the
/// present. Can write the window to a PNG after drawing a frame.
/// </summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private const int MAX_BATCH_QUADS = 2048;
    private readonly SceneRenderer scene = new();
    private readonly GpuTextures textures = new();
    private readonly RaylibFonts fonts;
    private readonly RaylibInput input;
    private string? capturePath;

    public RaylibFrameRenderer(RaylibFonts fonts, RaylibInput input)
    {
        this.fonts = fonts;
        this.input = input;
    }

    /// <summary>The play area in framebuffer pixels.</summary>
    public PixelRect PlayRect { get; set; }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-density displays).</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>The colour of the last frame's letterbox bars: the scene's background.</summary>
    public Color32 BarColor { get; private set; } = new(0, 0, 0, 255);

    /// <summary>The result of the last capture: null while none finished.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => textures.PageCount;

    /// <summary>Writes the window to a PNG at the end of the next frame drawn.</summary>
    public void RequestCapture(string path)
    {
        capturePath = path;
        CaptureSucceeded = null;
    }

    public void Render(Engine engine)
    {
        scene.Build();
        textures.NextFrame();
        var list = scene.DrawList;
        var background = Color32.FromColor(list.ClearColor) with { A = 255 };
        BarColor = background;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(background));
        var rect = PlayRect;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        SetPlayAreaScissor();
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f / DpiScale, 1f / DpiScale, 1f);
        Rlgl.Translatef(rect.X, rect.Y, 0f);
        Rlgl.DisableBackfaceCulling();
        Execute(list);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.DisableScissorTest();
        if (capturePath != null) Capture(capturePath);
        input.BeforePoll();
        Raylib.EndDrawing();
        input.AfterPoll();
        textures.Sweep();
    }

    private void Execute(DrawList list)
    {
        var vertices = list.Vertices;
        var commands = list.Commands;
        for (var c = 0; c < commands.Length; c++)
        {
            ref readonly var command = ref commands[c];
            if (command.Kind == DrawCommandKind.Clip)
            {
                SetClip(command);
                continue;
            }
            if (command.Kind == DrawCommandKind.Glyph)
            {
                fonts.DrawGlyph(command.Codepoint, command.FontStyle, command.Position, command.PixelSize, ToRaylib(command.Color));
                continue;
            }
            GpuRegion region;
            if (command.Texture == null) region = new GpuRegion(Rlgl.GetTextureIdDefault(), Vector2.Zero, Vector2.Zero);
            else if (!textures.TryBind(command.Texture, out region))
            {
                DrawPlaceholder(command, vertices);
                continue;
            }
            var end = command.FirstVertex + command.VertexCount;
            var i = command.FirstVertex;
            while (i + 2 < end)
            {
                // Each quad takes at least three of the remaining vertices; a full batch is drawn first.
                Rlgl.CheckRenderBatchLimit(Math.Min(MAX_BATCH_QUADS, (end - i) / 3) * 4);
                Rlgl.SetTexture(region.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                for (var quads = 0; quads < MAX_BATCH_QUADS && i + 2 < end; quads++)
                {
                    ref readonly var a = ref vertices[i];
                    ref readonly var b = ref vertices[i + 1];
                    ref readonly var cc = ref vertices[i + 2];
                    Emit(a, region);
                    Emit(b, region);
                    Emit(cc, region);
                    // Two triangles (a, b, c) and (a, c, d) are the quad (a, b, c, d); a lone triangle goes as a
                    // quad whose last corner repeats its third (Raylib's batch textures quads reliably, not triangles).
                    if (i + 5 < end && Same(vertices[i + 3], a) && Same(vertices[i + 4], cc))
                    {
                        Emit(vertices[i + 5], region);
                        i += 6;
                    }
                    else
                    {
                        Emit(cc, region);
                        i += 3;
                    }
                }
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
        SetPlayAreaScissor();
    }

    /// <summary>
    /// Draws a texture not yet on the GPU as its placeholder colour (nothing when that is clear), so what shows is a
    /// plain shape of the picture's main colour and never the texture's uninitialised memory.
    /// </summary>
    private static void DrawPlaceholder(in DrawCommand command, ReadOnlySpan<DrawVertex> vertices)
    {
        var colour = command.Texture!.Placeholder;
        if (colour.A == 0) return;
        var white = new GpuRegion(Rlgl.GetTextureIdDefault(), Vector2.Zero, Vector2.Zero);
        var end = command.FirstVertex + command.VertexCount;
        Rlgl.SetTexture(white.Id);
        for (var i = command.FirstVertex; i + 2 < end; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin((int)DrawMode.Quads);
            EmitTinted(vertices[i], colour);
            EmitTinted(vertices[i + 1], colour);
            EmitTinted(vertices[i + 2], colour);
            EmitTinted(vertices[i + 2], colour);
            Rlgl.End();
        }
    }

    private static void EmitTinted(in DrawVertex v, Color32 tint)
    {
        Rlgl.Color4ub((byte)(v.Color.R * tint.R / 255), (byte)(v.Color.G * tint.G / 255), (byte)(v.Color.B * tint.B / 255), (byte)(v.Color.A * tint.A / 255));
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    /// <summary>
    /// Limits drawing to a clip rectangle of the play area (a scroll view's viewport), or back to the whole play area when
    /// the command ends the clip; what was batched before is drawn first.
    /// </summary>
    private void SetClip(in DrawCommand command)
    {
        Rlgl.DrawRenderBatchActive();
        if (command.ClipSize.X < 0f)
        {
            SetPlayAreaScissor();
            return;
        }
        var rect = PlayRect;
        var left = Math.Max(rect.X, rect.X + (int)MathF.Floor(command.Position.X));
        var top = Math.Max(rect.Y, rect.Y + (int)MathF.Floor(command.Position.Y));
        var right = Math.Min(rect.X + rect.Width, rect.X + (int)MathF.Ceiling(command.Position.X + command.ClipSize.X));
        var bottom = Math.Min(rect.Y + rect.Height, rect.Y + (int)MathF.Ceiling(command.Position.Y + command.ClipSize.Y));
        Rlgl.Scissor(left, Raylib.GetRenderHeight() - Math.Max(top, bottom), Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>World objects may reach past the camera's view; the play area clips them so the bars stay clean.</summary>
    private void SetPlayAreaScissor()
    {
        var rect = PlayRect;
        Rlgl.Scissor(rect.X, Raylib.GetRenderHeight() - (rect.Y + rect.Height), rect.Width, rect.Height);
    }

    private static bool Same(in DrawVertex x, in DrawVertex y) => x.Position == y.Position && x.UV == y.UV && x.Color.Equals(y.Color);

    private static void Emit(in DrawVertex v, in GpuRegion region)
    {
        var uv = region.Map(v.UV);
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void Capture(string path)
    {
        capturePath = null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            CaptureSucceeded = Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            CaptureSucceeded = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static RlColor ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        textures.Dispose();
    }
}
