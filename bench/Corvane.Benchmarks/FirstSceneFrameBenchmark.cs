/*
 * Measures a steady frame of a small scene in which many tweens run at once. Setup resets the
 * tween state, creates the host and its renderer, loads the content and starts the tween module
 * before it builds the scene and its tweens. Frame then advances that same scene by one step per
 * call, so state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Game;
using Corvane.Game.LevelSystem.Board;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Rendering;
using Ludix.UI;

namespace Corvane.Benchmarks;

/// <summary>
/// One headless frame of the opening scene (camera, the classic board with its demo blocks, a UI title) with
/// 100 running tweens on the board's cells, the draw list built every frame. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FirstSceneFrameBenchmark
{
    /// <summary>
    /// Long enough that no tween ends during a run: at 60 frames per second it lasts 60 million
    /// frames.
    /// </summary>
    private const float LONG_DURATION = 1_000_000f;
    private const int TWEEN_COUNT = 100;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Tween.ResetForColdStart();
        host = new HeadlessHost();
        host.Engine.Renderer = new SceneRenderer();
        GameInitModule.Load(BenchmarkContent.Folder());
        Tween.Create(new GameObject("Initializer"), new TweenInitModule());

        new GameObject("Main Camera").AddComponent<Camera>();
        var board = BoardPreview.BuildClassicDemo();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var title = GameObject.CreateUI("Title", canvas.Transform);
        title.RectTransform!.SizeDelta = new Vector2(900f, 160f);
        title.AddComponent<Text>().Content = "Corvane";

        var cells = 0;
        for (var i = 0; i < TWEEN_COUNT; i++)
        {
            // Walks the cells row by row and wraps at the end. On an 8 x 8 board, index 9 is cell
            // (1, 1) and index 64 returns to (0, 0), so some cells carry two tweens.
            var cell = board.LevelMatrix[cells % board.Width, cells / board.Width % board.Height];
            cells++;
            if (i % 2 == 0) cell.Transform.DoScale(1.2f, LONG_DURATION).SetEasing(Ease.Type.SineInOut);
            else cell.Transform.DoLocalMove(cell.Transform.LocalPosition + new Vector3(0f, 0.1f, 0f), LONG_DURATION).SetEasing(Ease.Type.QuadOut);
        }
        // Runs the first frames here, so their one-time work stays out of the measurement.
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tween.ResetForColdStart();
        host.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);
}
