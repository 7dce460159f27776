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
/// Draws each frame with Raylib: the engine's draw list goes into a render texture the size of the play area, which
/// is then copied pixel for pixel into the letterboxed viewport of the window (bars are black). Can write the window
/// to a PNG after drawing a frame.
/// </summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private const int MAX_BATCH_VERTICES = 3000 * 3;
    private readonly SceneRenderer scene = new();
    private readonly GpuTextures textures = new();
    private readonly RaylibFonts fonts;
    private RenderTexture2D target;
    private bool hasTarget;
    private bool clipping;
    private string? capturePath;

    public RaylibFrameRenderer(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>The play area in framebuffer pixels.</summary>
    public PixelRect PlayRect { get; set; }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-density displays).</summary>
    public float DpiScale { get; set; } = 1f;

    /// <summary>The result of the last capture: null while none finished.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Writes the window to a PNG at the end of the next frame drawn.</summary>
    public void RequestCapture(string path)
    {
        capturePath = path;
        CaptureSucceeded = null;
    }

    public void Render(Engine engine)
    {
        scene.Build();
        var list = scene.DrawList;
        EnsureTarget(list.Width, list.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(Color32.FromColor(list.ClearColor)));
        Rlgl.DisableBackfaceCulling();
        Execute(list);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // The play area's pixels are copied as they are; blending them again would darken translucent edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var rect = PlayRect;
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dest = new Rectangle(rect.X / DpiScale, rect.Y / DpiScale, rect.Width / DpiScale, rect.Height / DpiScale);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (capturePath != null) Capture(capturePath);
        Raylib.EndDrawing();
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
            var texture = command.Texture != null ? textures.Bind(command.Texture) : Rlgl.GetTextureIdDefault();
            var end = command.FirstVertex + command.VertexCount;
            for (var start = command.FirstVertex; start < end; start += MAX_BATCH_VERTICES)
            {
                var stop = Math.Min(end, start + MAX_BATCH_VERTICES);
                // Raylib's batch textures quads reliably but not triangles, so each triangle goes as a quad
                // whose last corner repeats its third.
                Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
                Rlgl.SetTexture(texture);
                Rlgl.Begin((int)DrawMode.Quads);
                for (var i = start; i + 2 < stop; i += 3)
                {
                    Emit(vertices[i]);
                    Emit(vertices[i + 1]);
                    Emit(vertices[i + 2]);
                    Emit(vertices[i + 2]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        if (clipping) Raylib.EndScissorMode();
        clipping = false;
    }

    /// <summary>Limits drawing to a clip rectangle (a scroll view's viewport); both calls flush what was batched before.</summary>
    private void SetClip(in DrawCommand command)
    {
        if (command.ClipSize.X < 0f)
        {
            if (clipping) Raylib.EndScissorMode();
            clipping = false;
            return;
        }
        var x = (int)MathF.Floor(command.Position.X);
        var y = (int)MathF.Floor(command.Position.Y);
        var right = (int)MathF.Ceiling(command.Position.X + command.ClipSize.X);
        var bottom = (int)MathF.Ceiling(command.Position.Y + command.ClipSize.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
        clipping = true;
    }

    private static void Emit(in DrawVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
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

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    private static RlColor ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        textures.Dispose();
    }
}
