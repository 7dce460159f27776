using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Game;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Ludix.Core;
using Ludix.Desktop;
using Ludix.Diagnostics;
using Ludix.Rendering;
using Ludix.Rendering.Drawing;
using Ludix.Scenes;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Corvane.Benchmarks;

/// <summary>
/// One frame of the classic game scene in a real 540 × 960 window (input, update, drawing, present), against a
/// baseline that draws the same number of quads and glyphs with Raylib in one batch from one texture and presents
/// them in the same window. Needs a display: run the benchmarks under <c>xvfb-run -a</c> on a machine without one.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private DesktopHost host = null!;
    private string dataFolder = string.Empty;
    private Vector2[] quads = Array.Empty<Vector2>();
    private RlColor[] quadColors = Array.Empty<RlColor>();
    private RlColor clear;
    private Raylib_cs.Texture2D texture;

    /// <summary>Quads the game scene draws (triangle pairs, lone triangles counted as one each).</summary>
    public int QuadCount { get; private set; }

    /// <summary>Glyphs the game scene draws.</summary>
    public int GlyphCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run -a.");
        }
        Log.ConsoleEnabled = false;
        Tween.ResetForColdStart();
        dataFolder = Directory.CreateTempSubdirectory("corvane-window-bench-").FullName;
        Application.PersistentDataPath = dataFolder;
        host = new DesktopHost(new DesktopHostOptions { Audio = false, VSync = false });
        var opened = host.Open(engine =>
        {
            SaveController.Init(0f, true);
            var initializer = new GameObject("Initializer");
            GameObject.DontDestroyOnLoad(initializer);
            Tween.Create(initializer, new TweenInitModule());
            GameInitModule.Load(BenchmarkContent.Folder());
            RandomSource.Seed(7);
            engine.SetBuildList(new[] { GameScene.Definition });
            ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
            SceneManager.LoadScene(GameConsts.SCENE_GAME);
        });
        if (!opened) throw new InvalidOperationException("The window could not be opened.");
        // The opening (overlay, start animation) settles in about three seconds of real time.
        var settle = System.Diagnostics.Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 3.5)
        {
            host.Step();
            host.WaitForNextFrame();
        }
        CopyScene();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        host.Close();
        Tween.ResetForColdStart();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A whole frame of the game in the window, presented.</summary>
    [Benchmark]
    public bool GameFrame() => host.Step();

    /// <summary>The same quads and glyphs drawn by hand in one batch from one texture, presented.</summary>
    [Benchmark(Baseline = true)]
    public void RaylibBatch()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var q = 0; q < quadColors.Length; q++)
        {
            var c = quadColors[q];
            for (var k = 0; k < 4; k++)
            {
                var p = quads[q * 4 + k];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(k is 1 or 2 ? 1f : 0f, k >= 2 ? 1f : 0f);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndDrawing();
    }

    /// <summary>Copies the scene's draw list: each quad's corners and colour, and a quad of the glyph's size for each glyph.</summary>
    private void CopyScene()
    {
        var scene = new SceneRenderer();
        scene.Build();
        var list = scene.DrawList;
        var play = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var offset = new Vector2(play.X, play.Y);
        var points = new List<Vector2>();
        var colors = new List<RlColor>();
        var vertices = list.Vertices;
        foreach (var command in list.Commands)
        {
            if (command.Kind == DrawCommandKind.Glyph)
            {
                var size = new Vector2(command.PixelSize * 0.6f, command.PixelSize);
                AddQuad(points, offset + command.Position, offset + command.Position + new Vector2(size.X, 0f), offset + command.Position + size, offset + command.Position + new Vector2(0f, size.Y));
                colors.Add(new RlColor(command.Color.R, command.Color.G, command.Color.B, command.Color.A));
                GlyphCount++;
                continue;
            }
            var end = command.FirstVertex + command.VertexCount;
            for (var i = command.FirstVertex; i + 2 < end;)
            {
                var pair = i + 5 < end && vertices[i + 3].Position == vertices[i].Position && vertices[i + 4].Position == vertices[i + 2].Position;
                var d = pair ? vertices[i + 5].Position : vertices[i + 2].Position;
                AddQuad(points, offset + vertices[i].Position, offset + vertices[i + 1].Position, offset + vertices[i + 2].Position, offset + d);
                var c = vertices[i].Color;
                colors.Add(new RlColor(c.R, c.G, c.B, c.A));
                QuadCount++;
                i += pair ? 6 : 3;
            }
        }
        quads = points.ToArray();
        quadColors = colors.ToArray();
        var background = Ludix.Mathematics.Color32.FromColor(list.ClearColor);
        clear = new RlColor(background.R, background.G, background.B, (byte)255);
        var image = Raylib.GenImageGradientRadial(64, 64, 0.5f, RlColor.White, RlColor.LightGray);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Console.WriteLine($"// The game scene draws {QuadCount} quads and {GlyphCount} glyphs a frame.");
    }

    private static void AddQuad(List<Vector2> points, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        points.Add(a);
        points.Add(b);
        points.Add(c);
        points.Add(d);
    }
}
