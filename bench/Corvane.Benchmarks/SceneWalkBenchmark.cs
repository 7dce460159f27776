using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Desktop;
using Corvane.Game.Art;
using Corvane.Game.Autoplay;
using Corvane.Game.Controllers;
using Corvane.Game.IAPStore;
using Corvane.Game.LevelMap;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.UI;
using Corvane.Modules.Initialization;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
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
/// A player's walk through the game in a real 540 × 960 window: the menu opens, the adventure map is scrolled from its
/// first level to its last and back, the store is opened and closed, a Classic game is played by the bot, and the menu
/// comes back. Each walk starts from pictures in memory forgotten, on an empty art cache or on a warm one (the disk
/// as a later start finds it). After every frame of the game the same draw list is drawn once more by a bare Raylib
/// floor (every quad and glyph in one batch from one texture, presented in the same window), so the two are measured
/// over the same time on the same display. Each walk prints, per stage and in all, the frames over 20 ms and over
/// 50 ms, the longest frame, and the frames per second, for the game and for the floor. With
/// <c>CORVANE_WALK_SCREENSHOTS</c> set to a folder, the first and last frame of each stage are written there as PNGs.
/// Needs a display: run under <c>xvfb-run -a</c> on a machine without one.
/// </summary>
public class SceneWalkBenchmark
{
    private const float MENU_SECONDS = 1f;
    private const float STORE_SECONDS = 1.5f;
    private const float CLASSIC_SECONDS = 8f;
    private const float SCENE_CHANGE_SECONDS = 1.5f;

    /// <summary>The share of the visible height the map moves a frame: about a screen every half second at 60 fps.</summary>
    private const float SCROLL_STEP = 0.035f;

    private const int MAX_SCROLL_FRAMES = 20_000;

    private readonly SceneRenderer floorScene = new();
    private readonly List<Stage> stages = new();
    private DesktopHost host = null!;
    private string dataFolder = string.Empty;
    private Raylib_cs.Texture2D floorTexture;
    private int walks;
    private string? screenshots;
    private bool filling;

    /// <summary>Whether the art cache already holds every picture the walk needs (a later start), or nothing (the first).</summary>
    [Params(false, true)]
    public bool WarmCache { get; set; }

    private string CacheFolder => Path.Combine(dataFolder, ArtCache.FOLDER_NAME);

    [GlobalSetup]
    public void Setup()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The window benchmarks need a display: run them under xvfb-run -a.");
        }
        Log.ConsoleEnabled = false;
        screenshots = Environment.GetEnvironmentVariable("CORVANE_WALK_SCREENSHOTS");
        if (string.IsNullOrEmpty(screenshots)) screenshots = null;
        else Directory.CreateDirectory(screenshots);
        dataFolder = Directory.CreateTempSubdirectory("corvane-walk-bench-").FullName;
        Application.PersistentDataPath = dataFolder;
        host = new DesktopHost(new DesktopHostOptions { Audio = false, VSync = false });
        var opened = host.Open(engine =>
        {
            StaticReset();
            var initializer = new GameObject(Initializer.OBJECT_NAME).AddComponent<Initializer>();
            initializer.initSettings = new CorvaneGame(new LaunchOptions { ContentFolder = BenchmarkContent.Folder() }).InitSettings();
            initializer.Init();
            Initializer.InitModules();
            engine.SetBuildList(new[] { MenuScene.Definition(), GameScene.Definition });
        });
        if (!opened) throw new InvalidOperationException("The window could not be opened.");
        var image = Raylib.GenImageGradientRadial(64, 64, 0.5f, RlColor.White, RlColor.LightGray);
        floorTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!WarmCache) return;
        // The first walk fills the cache; the measured ones find it full, as every later start does.
        filling = true;
        Walk();
        filling = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (floorTexture.Id != 0) Raylib.UnloadTexture(floorTexture);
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

    /// <summary>One whole walk, its figures printed.</summary>
    [Benchmark]
    public int Walk()
    {
        walks++;
        ForgetPaintedArt();
        var cacheFiles = Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder, "*" + ArtCache.EXTENSION).Length : 0;
        stages.Clear();

        Run(Begin("menu opens"), () =>
        {
            SceneManager.LoadScene(GameConsts.SCENE_MENU);
        }, stage => stage.Seconds >= SCENE_CHANGE_SECONDS && MenuOpen());
        Run(Begin("menu"), null, stage => stage.Seconds >= MENU_SECONDS);

        Run(Begin("map opens"), () =>
        {
            UIController.HidePage<UIMainMenu>();
            UIController.ShowPage<UIAdventure>();
        }, _ => UIController.GetPage<UIAdventure>()!.IsPageDisplayed && !Map.IsAnimating);
        Run(Begin("map up to the last level"), null, stage =>
        {
            Map.ScrollBy(-SCROLL_STEP);
            return AtTop() || stage.Frames >= MAX_SCROLL_FRAMES;
        });
        Run(Begin("map down to the first level"), null, stage =>
        {
            Map.ScrollBy(SCROLL_STEP);
            return AtBottom() || stage.Frames >= MAX_SCROLL_FRAMES;
        });
        Run(Begin("map closes"), () =>
        {
            UIController.HidePage<UIAdventure>();
            UIController.ShowPage<UIMainMenu>();
        }, stage => stage.Seconds >= SCENE_CHANGE_SECONDS && MenuOpen());

        Run(Begin("store"), () => StoreAccess.Open(), stage => stage.Seconds >= STORE_SECONDS);
        Run(Begin("store closes"), () => UIController.HidePage<UIStore>(), stage => stage.Seconds >= SCENE_CHANGE_SECONDS);

        Run(Begin("classic opens"), () =>
        {
            ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
            SceneManager.LoadScene(GameConsts.SCENE_GAME);
            AutoplayBot.Start(7, 0.5f);
        }, stage => stage.Seconds >= SCENE_CHANGE_SECONDS);
        Run(Begin("classic under the bot"), null, stage => stage.Seconds >= CLASSIC_SECONDS);
        Run(Begin("back to the menu"), () =>
        {
            GameObject.Destroy(GameObject.Find(AutoplayBot.OBJECT_NAME));
            SceneManager.LoadScene(GameConsts.SCENE_MENU);
        }, stage => stage.Seconds >= SCENE_CHANGE_SECONDS && MenuOpen());

        Report(cacheFiles);
        return stages.Count;
    }

    private static MapController Map => MapController.Instance!;

    private static bool MenuOpen() => UIController.GetPage<UIMainMenu>() is { IsPageDisplayed: true } && !Overlay.IsActive;

    private static bool AtTop()
    {
        var top = Map.HighestLoadedChunk;
        return top is { FirstDisabledLevel: not null } && top.FirstDisabledLevelPosition < 0.9f;
    }

    private static bool AtBottom()
    {
        var bottom = Map.LowestLoadedChunk;
        return bottom is { ChunkId: 0 } && bottom.Position >= 0f;
    }

    private static void StaticReset()
    {
        Tween.ResetForColdStart();
        UIController.ResetForColdStart();
        Overlay.ResetForColdStart();
    }

    /// <summary>The pictures a run keeps in memory go, as at a new start: the walk finds only what the disk holds.</summary>
    private void ForgetPaintedArt()
    {
        foreach (var template in GameData.Data?.mapData?.chunks ?? Array.Empty<MapChunkData>()) template.background = null;
        CoinPileArt.Reset();
        // Art of the last walk may still be going into the cache.
        Ludix.Rendering.Texture2D.WaitForBackgroundPainting();
        if (!WarmCache && Directory.Exists(CacheFolder)) Directory.Delete(CacheFolder, recursive: true);
    }

    private Stage Begin(string name)
    {
        var stage = new Stage(name);
        stages.Add(stage);
        return stage;
    }

    /// <summary>Frames of the game, each followed by the floor drawing its draw list, until <paramref name="done"/> says so.</summary>
    private void Run(Stage stage, Action? start, Func<Stage, bool> done)
    {
        start?.Invoke();
        var clock = new Stopwatch();
        while (true)
        {
            if (stage.Frames == 0) Screenshot(stage, "first");
            clock.Restart();
            if (!host.Step()) throw new InvalidOperationException("The window closed during the walk.");
            var game = clock.Elapsed.TotalMilliseconds;
            floorScene.Build();
            clock.Restart();
            DrawFloor(floorScene.DrawList);
            var floor = clock.Elapsed.TotalMilliseconds;
            stage.Add(game, floor);
            if (!done(stage)) continue;
            Screenshot(stage, "last");
            if (screenshots != null) host.Step();
            break;
        }
    }

    private void Screenshot(Stage stage, string which)
    {
        if (screenshots == null) return;
        var name = string.Create(CultureInfo.InvariantCulture, $"walk{walks}-{stages.Count:D2}-{stage.Name.Replace(' ', '-')}-{which}.png");
        host.RequestScreenshot(Path.Combine(screenshots, name));
    }

    private void DrawFloor(DrawList list)
    {
        var background = Ludix.Mathematics.Color32.FromColor(list.ClearColor);
        var play = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var offset = new Vector2(play.X, play.Y);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(background.R, background.G, background.B, (byte)255));
        Rlgl.SetTexture(floorTexture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        var vertices = list.Vertices;
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind == DrawCommandKind.Glyph)
            {
                var size = new Vector2(command.PixelSize * 0.6f, command.PixelSize);
                var at = offset + command.Position;
                FloorQuad(at, at + new Vector2(size.X, 0f), at + size, at + new Vector2(0f, size.Y), command.Color.R, command.Color.G, command.Color.B, command.Color.A);
                continue;
            }
            var end = command.FirstVertex + command.VertexCount;
            for (var i = command.FirstVertex; i + 2 < end;)
            {
                var pair = i + 5 < end && vertices[i + 3].Position == vertices[i].Position && vertices[i + 4].Position == vertices[i + 2].Position;
                var d = pair ? vertices[i + 5].Position : vertices[i + 2].Position;
                var c = vertices[i].Color;
                FloorQuad(offset + vertices[i].Position, offset + vertices[i + 1].Position, offset + vertices[i + 2].Position, offset + d, c.R, c.G, c.B, c.A);
                i += pair ? 6 : 3;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndDrawing();
    }

    private static void FloorQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, byte r, byte g, byte bl, byte al)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, bl, al);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    private void Report(int cacheFiles)
    {
        var cache = filling ? $"an art cache it fills ({cacheFiles} pictures at the start)" : cacheFiles == 0 ? "an empty art cache" : $"a warm art cache ({cacheFiles} pictures)";
        Console.WriteLine($"// Scene walk {walks} on {cache}: game | floor, frames over 20 ms / over 50 ms / longest ms / fps");
        var all = new Stage("the whole walk");
        var steady = new Stage("the walk without its scene changes");
        foreach (var stage in stages)
        {
            Console.WriteLine("//   " + stage.Line());
            all.Merge(stage);
            if (!stage.Name.EndsWith(" opens", StringComparison.Ordinal) && !stage.Name.EndsWith(" closes", StringComparison.Ordinal) && stage.Name != "back to the menu") steady.Merge(stage);
        }
        Console.WriteLine("//   " + all.Line());
        Console.WriteLine("//   " + steady.Line());
    }

    /// <summary>The frame times of one stage of the walk, for the game and for the floor.</summary>
    private sealed class Stage(string name)
    {
        private readonly List<double> game = new();
        private readonly List<double> floor = new();

        public string Name { get; } = name;

        public int Frames => game.Count;

        /// <summary>Seconds of the game's frames so far (the floor's time not counted, so waits read as the game sees them).</summary>
        public double Seconds { get; private set; }

        public void Add(double gameMs, double floorMs)
        {
            game.Add(gameMs);
            floor.Add(floorMs);
            Seconds += gameMs / 1000.0;
        }

        public void Merge(Stage other)
        {
            game.AddRange(other.game);
            floor.AddRange(other.floor);
            Seconds += other.Seconds;
        }

        public string Line() => string.Create(CultureInfo.InvariantCulture, $"{Name,-36} {Frames,5} frames  game {Figures(game)}  | floor {Figures(floor)}");

        private static string Figures(List<double> times)
        {
            if (times.Count == 0) return "-";
            var total = times.Sum();
            return string.Create(CultureInfo.InvariantCulture, $"{times.Count(t => t > 20.0),3} / {times.Count(t => t > 50.0),3} / {times.Max(),6:F1} / {times.Count / (total / 1000.0),6:F0}");
        }
    }
}
