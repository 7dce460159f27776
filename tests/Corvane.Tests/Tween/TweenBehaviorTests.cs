/*
 * Runs the tween behavior components in a headless engine and checks looping, delay, restart after
 * deactivation, and which property each kind changes. A test adds a behavior, sets its fields,
 * then moves time with Host.Step or Advance and reads the animated value back. The fields are set
 * after AddComponent, so the tests rely on a behavior reading them no earlier than the first step.
 */
using System.Numerics;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Behaviors;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Tests.Tweens;

[Collection(EngineCollection.Name)]
public sealed class TweenBehaviorTests : IDisposable
{
    /// <summary>
    /// Cumulative step counts, not gaps between samples: with 0.25 s per step, 8 means 2 s.
    /// </summary>
    private static readonly int[] sampleSteps = { 1, 4, 5, 8, 12 };
    private readonly TweenHost t = new();

    public void Dispose() => t.Dispose();

    // Scale 1 tweened towards 2 over 1 s, sampled at 0.25, 1, 1.25, 2 and 3 s.
    [Theory]
    [InlineData(TweenBehavior.LoopType.Repeat, 1, TweenBehavior.TweenType.To, new[] { 1.25f, 2f, 2f, 2f, 2f }, 1)]
    [InlineData(TweenBehavior.LoopType.Repeat, 2, TweenBehavior.TweenType.To, new[] { 1.25f, 1f, 1.25f, 2f, 2f }, 2)]
    [InlineData(TweenBehavior.LoopType.Yoyo, 2, TweenBehavior.TweenType.To, new[] { 1.25f, 2f, 1.75f, 1f, 1f }, 2)]
    [InlineData(TweenBehavior.LoopType.Increment, 3, TweenBehavior.TweenType.To, new[] { 1.25f, 2f, 2.25f, 3f, 4f }, 3)]
    [InlineData(TweenBehavior.LoopType.Repeat, 0, TweenBehavior.TweenType.To, new[] { 1.25f, 1f, 1.25f, 1f, 1f }, 4)]
    [InlineData(TweenBehavior.LoopType.Yoyo, 0, TweenBehavior.TweenType.To, new[] { 1.25f, 2f, 1.75f, 1f, 2f }, 4)]
    [InlineData(TweenBehavior.LoopType.Repeat, 1, TweenBehavior.TweenType.From, new[] { 1.75f, 1f, 1f, 1f, 1f }, 1)]
    public void Loops_follow_their_type_and_amount(TweenBehavior.LoopType loopType, int loopAmount, TweenBehavior.TweenType type, float[] expected, int loops)
    {
        // With Repeat and two loops, the step that ends loop one already snaps the scale back to
        // 1, while the last loop stays at 2. Increment starts each loop where the last one ended,
        // so 1.25 s reads 2.25. From runs the other way, starting at 2 and falling to 1.75 after a
        // quarter.
        var behavior = AddScaleBehavior(loopType, loopAmount, type);

        var step = 0;
        for (var i = 0; i < sampleSteps.Length; i++)
        {
            while (step < sampleSteps[i])
            {
                t.Host.Step(0.25f);
                step++;
            }
            Assert.Equal(expected[i], behavior.Transform.LocalScale.X, 4);
        }
        // An amount of 0 loops without end, so at 3 s the fourth loop has already begun; three
        // finite loops stop at 3.
        Assert.Equal(loops, behavior.LoopId);
        Assert.Equal(loopAmount > 0, !behavior.TweenCase.ExistsAndActive());
    }

    [Fact]
    public void Delay_holds_only_the_first_loop_and_deactivation_kills_then_restarts_from_the_initial_value()
    {
        var behavior = AddScaleBehavior(TweenBehavior.LoopType.Repeat, 2, TweenBehavior.TweenType.To);
        behavior.delay = 0.5f;

        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        Assert.Equal(1f, behavior.Transform.LocalScale.X, 4);
        for (var i = 0; i < 3; i++) t.Host.Step(0.25f);
        Assert.Equal(1.75f, behavior.Transform.LocalScale.X, 4);
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        // The first of these two steps ends loop one, and the second is a quarter into loop two. A
        // repeated delay would leave the scale at 1.
        Assert.Equal(1.25f, behavior.Transform.LocalScale.X, 4);

        // Held in a local so the old case can still be checked after the behavior is deactivated.
        var running = behavior.TweenCase!;
        behavior.GameObject.SetActive(false);
        Assert.False(running.IsActive);
        behavior.GameObject.SetActive(true);
        Assert.Equal(1, behavior.LoopId);
        Assert.Equal(1f, behavior.Transform.LocalScale.X, 4);
        // The delay applies again after a restart: 0.5 s of waiting, then 0.25 s of movement.
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        Assert.Equal(1.25f, behavior.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Each_kind_animates_its_own_value()
    {
        var ui = GameObject.CreateUI("Badge");
        var graphic = ui.AddComponent<TestGraphic>();
        ui.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.AddComponent<AnchoredPositionTweenBehavior>().target = new Vector2(40f, -20f);
        ui.AddComponent<ColorTweenBehavior>().target = Color.Red;
        ui.AddComponent<FadeTweenBehavior>().target = 0f;
        ui.AddComponent<RotateTweenBehavior>().target = new Vector3(0f, 0f, 90f);
        ui.AddComponent<ScaleTweenBehavior>().target = new Vector3(2f, 3f, 1f);

        t.Host.Step(0.25f);
        // The fade starts from the group's current alpha, so a quarter of the way from 0.5 to 0 is
        // 0.375; starting from 1 would give 0.75.
        Assert.Equal(0.375f, ui.GetComponent<CanvasGroup>()!.Alpha, 4);
        t.Host.Advance(1f);

        var rect = ui.RectTransform!;
        Assert.Equal(new Vector2(40f, -20f), rect.AnchoredPosition);
        Assert.Equal(Color.Red, graphic.Color);
        Assert.Equal(0f, ui.GetComponent<CanvasGroup>()!.Alpha);
        // A UI rotation is read back as one angle, taken from the z part of the target.
        Assert.Equal(90f, rect.LocalRotation);
        Assert.Equal(new Vector3(2f, 3f, 1f), rect.LocalScale);
    }

    private static ScaleTweenBehavior AddScaleBehavior(TweenBehavior.LoopType loopType, int loopAmount, TweenBehavior.TweenType type)
    {
        var behavior = new GameObject("Pulse").AddComponent<ScaleTweenBehavior>();
        behavior.target = new Vector3(2f);
        behavior.duration = 1f;
        behavior.loopType = loopType;
        behavior.loopAmount = loopAmount;
        behavior.type = type;
        return behavior;
    }

    /// <summary>
    /// Adds nothing to Graphic; it gives the color tween a component whose Color can be read back.
    /// </summary>
    private sealed class TestGraphic : Graphic { }
}
