using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Game;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Modules.Audio;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Scenes;
using Ludix.Timing;

namespace Corvane.Benchmarks;

/// <summary>
/// The game scene while a bar is dragged up and down the board: every invocation moves the pointer one
/// step along the path and runs a headless frame (at 60 fps) or a frame of exactly one fixed step (at 50 fps). The
/// figure snaps to new cells every few steps, and one stretch of the path completes a row, so the placement preview,
/// the line preview and its particle keep changing. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DragBenchmark
{
    private const int PATH_STEPS = 48;
    private const float OPENING_TIMEOUT = 20f;
    private readonly Vector2[] path = new Vector2[PATH_STEPS * 2];
    private HeadlessHost host = null!;
    private string dataFolder = string.Empty;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Tween.ResetForColdStart();
        dataFolder = Directory.CreateTempSubdirectory("corvane-drag-bench-").FullName;
        Application.PersistentDataPath = dataFolder;
        host = new HeadlessHost();
        SaveController.Init(0f, true);
        var initializer = new GameObject("Initializer");
        GameObject.DontDestroyOnLoad(initializer);
        Tween.Create(initializer, new TweenInitModule());
        new AudioInitModule { audioSettings = SoundFactory.CreateClips() }.CreateComponent();
        GameInitModule.Load(BenchmarkContent.Folder());
        RandomSource.Seed(99);
        host.Engine.SetBuildList(new[] { GameScene.Definition });
        ActiveSession.SetSession(new ActiveSession(GameMode.Classic, 0));
        SceneManager.LoadScene(GameConsts.SCENE_GAME);
        // The opening (overlay fade, start animation) takes a few seconds; the dock ignores presses until it is over.
        if (!host.RunUntil(IsReadyForInput, OPENING_TIMEOUT)) throw new InvalidOperationException("The game scene's opening did not end.");

        var board = LevelController.LevelRepresentation!;
        // Row 3 lacks only the three cells a bar can fill at x = 2, so one stretch of the path previews a line.
        BenchmarkContent.Fill(board, (x, y) => y == 3 && (x < 2 || x > 4) || y == 6 && x % 3 == 0);
        var dock = LevelController.Instance!.dockBehavior!;
        var bar = new LevelFigure
        {
            name = "bar3",
            size = new Vector2Int(3, 1),
            points = new[] { new PointData(true), new PointData(true), new PointData(true) },
            activePoints = 3,
        };
        dock.Elements[0].SetFigure(bar, ElementSpriteType.Cyan);
        var camera = Camera.Main!;
        var floating = FloatingFigureBehavior.Instance!;
        var from = camera.WorldToScreenPoint(floating.GetPointerWorldPositionFor(bar, board.LevelMatrix[2, 0].Transform.Position));
        var to = camera.WorldToScreenPoint(floating.GetPointerWorldPositionFor(bar, board.LevelMatrix[2, 7].Transform.Position));
        for (var i = 0; i < PATH_STEPS; i++)
        {
            path[i] = Vector2.Lerp(from, to, i / (float)(PATH_STEPS - 1));
            path[PATH_STEPS * 2 - 1 - i] = path[i];
        }

        host.PressPointer(camera.WorldToScreenPoint(dock.Elements[0].Transform.Position));
        host.RunFrames(10);
        if (!floating.IsSelected) throw new InvalidOperationException("The benchmark's figure was not picked up.");
        // One full pass warms every mesh size and particle the path will use.
        for (var i = 0; i < path.Length; i++) DragFrame(1f / 60f);
        if (!floating.IsSnapped) throw new InvalidOperationException("The benchmark's figure does not snap along its path.");
    }

    private static bool IsReadyForInput() =>
        LevelController.IsLevelLoaded && LevelController.IsGameActive && !LevelController.IsAnimationPlaying
        && !Corvane.Game.UI.UIGame.IsBoardInputBlocked;

    [GlobalCleanup]
    public void Cleanup()
    {
        Tween.ResetForColdStart();
        host.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One 60 fps frame of the drag (zero, one or two fixed steps, as the clock falls).</summary>
    [Benchmark]
    public void Frame() => DragFrame(1f / 60f);

    /// <summary>A frame that runs exactly one fixed step: the snap test and the preview, then the per-frame drag.</summary>
    [Benchmark]
    public void FixedStepFrame() => DragFrame(Time.FixedDeltaTime);

    private void DragFrame(float seconds)
    {
        host.MovePointer(path[step]);
        step = (step + 1) % path.Length;
        host.Step(seconds);
    }
}
