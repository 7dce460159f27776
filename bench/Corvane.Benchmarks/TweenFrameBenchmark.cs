/*
 * Measures what running tweens add to an engine frame. The set-up starts the requested number of
 * tweens, spread over eight kinds by index, and runs a few frames; each measured call then
 * advances the host by one fixed step. The static tween state is cleared before the scene is built
 * and again before the host is disposed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Benchmarks;

/// <summary>
/// One headless frame of a scene whose tweens keep running (durations far longer than the run), across every
/// common kind; 0 tweens measures the engine's own frame. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    /// <summary>
    /// At 1/60 s a step this lasts 60 million frames, so the number of live tweens stays constant
    /// while measuring.
    /// </summary>
    private const float LONG_DURATION = 1_000_000f;
    private HeadlessHost host = null!;
    private float sink;

    [Params(0, 100)]
    public int TweenCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Tween.ResetForColdStart();
        host = new HeadlessHost();
        Tween.Create(new GameObject("Initializer"), new TweenInitModule());
        var parent = new GameObject("Parent").Transform;
        // The offset parent makes local and world positions differ, so the local and world move
        // tweens below do not work on identical values.
        parent.LocalPosition = new Vector3(10f, 20f, 0f);
        // With 100 tweens, 12 full rounds of eight leave four over: cases 0 to 3 get 13 tweens
        // each and the rest 12. With 0 the loop is skipped.
        for (var i = 0; i < TweenCount; i++)
        {
            var target = Vector3.One * (i + 1);
            switch (i % 8)
            {
                case 0:
                    new GameObject("LocalMove", parent).Transform.DoLocalMove(target, LONG_DURATION).SetEasing(Ease.Type.CubicOut);
                    break;
                case 1:
                    new GameObject("Move", parent).Transform.DoMove(target, LONG_DURATION).SetEasing(Ease.Type.ElasticOut);
                    break;
                case 2:
                    new GameObject("Scale").Transform.DoScale(2f, LONG_DURATION).SetEasing(Ease.Type.BackOut);
                    break;
                case 3:
                    new GameObject("Rotate").Transform.DoRotate(new Vector3(0f, 0f, 360f), LONG_DURATION).SetEasing(Ease.Type.SineInOut);
                    break;
                case 4:
                    GameObject.CreateUI("Fade").AddComponent<CanvasGroup>().DoFade(0f, LONG_DURATION).SetEasing(Ease.Type.QuadOut);
                    break;
                case 5:
                    GameObject.CreateUI("Color").AddComponent<TweenBenchGraphic>().DoColor(Color.Red, LONG_DURATION).SetEasing(Ease.Type.BounceOut);
                    break;
                case 6:
                    // The delay is shorter than one 1/60 s frame (about 0.0167 s), so it has run
                    // out before measuring starts.
                    GameObject.CreateUI("Slide").RectTransform!.DoAnchoredPosition(new Vector2(i, -i), LONG_DURATION, delay: 0.01f);
                    break;
                default:
                    Tween.DoFloat(0f, 1f, LONG_DURATION, v => sink = v).OnTimeReached(0.5f, static () => { });
                    break;
            }
        }
        // Let starts run and any first-frame work settle before measuring.
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tween.ResetForColdStart();
        host.Dispose();
    }

    /// <summary>
    /// The fixed step advances the tweens equally per call, however fast the machine runs.
    /// </summary>
    [Benchmark]
    public void Frame() => host.Step(1f / 60f);

    /// <summary>Keeps the float callback's writes observable.</summary>
    public float Sink => sink;
}
