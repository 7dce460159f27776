/*
 * Steps tweens by hand on a headless host and checks values, callbacks and table sizes after each
 * step. A tween is created into the table of its update phase, the host's Step advances that phase
 * by a chosen time, and the driver moves, completes or removes the tween. The driver and the
 * tables are static, so TweenHost resets them when it is built and when it is disposed, around
 * each test. Step lengths are chosen so that the expected progress can be worked out as elapsed
 * time over duration.
 */
using System.Numerics;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Tests.Tweens;

[Collection(EngineCollection.Name)]
public sealed class TweenStepTests : IDisposable
{
    private readonly TweenHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Asks for the holder on each read, so after a reset it reports the table now in use and not
    /// one held from before.
    /// </summary>
    private static TweensHolder PerFrame => Tween.GetHolder(UpdateMethod.Update);

    [Fact]
    public void Time_scale_zero_stops_game_time_tweens_but_not_real_time_ones()
    {
        var game = 0f;
        var real = 0f;
        Tween.DoFloat(0f, 1f, 1f, v => game = v);
        Tween.DoFloat(0f, 1f, 1f, v => real = v, unscaledTime: true);

        // Two steps of 0.25 s at scale zero bring only the real-time tween to 0.5. With the scale
        // back at 1 the next step adds 0.25 to both, giving 0.25 and 0.75.
        Time.TimeScale = 0f;
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 5);

        Time.TimeScale = 1f;
        t.Host.Step(0.25f);
        Assert.Equal(0.25f, game, 5);
        Assert.Equal(0.75f, real, 5);
    }

    [Fact]
    public void Delay_then_duration_reaches_the_end_value_at_1_5_s_and_runs_the_callback_in_that_step()
    {
        var target = new GameObject("Target").Transform;
        var end = new Vector3(8f, 4f, 0f);
        Vector3? seenByCallback = null;
        // The callback copies the position it sees, which proves that the end value is written
        // before the callback runs.
        target.DoLocalMove(end, 1f, delay: 0.5f).OnComplete(() => seenByCallback = target.LocalPosition);

        // Eleven steps of 0.125 s make 1.375 s, still short of the 1.5 s of delay and duration;
        // the twelfth lands on it. The step is a power of two, so the sum carries no rounding
        // error.
        for (var i = 0; i < 11; i++) t.Host.Step(0.125f);
        Assert.Null(seenByCallback);
        Assert.True(target.LocalPosition.X < end.X);

        t.Host.Step(0.125f);
        Assert.Equal(end, target.LocalPosition);
        Assert.Equal(end, seenByCallback);
        Assert.Equal(0, PerFrame.Count);
    }

    /// <summary>
    /// Covers a step longer than the duration, a duration of zero and a step exactly as long.
    /// BackOut overshoots its target on the way, so the exact scale of 3 shows that completion sets
    /// the end value itself.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(0f, 0.02f)]
    [InlineData(0.25f, 0.25f)]
    public void A_step_as_long_as_the_duration_or_longer_completes_in_one_step(float duration, float step)
    {
        var target = new GameObject("Target").Transform;
        var completions = 0;
        target.DoScale(3f, duration).SetEasing(Ease.Type.BackOut).OnComplete(() => completions++);

        t.Host.Step(step);
        Assert.Equal(new Vector3(3f), target.LocalScale);
        Assert.Equal(1, completions);

        // Further frames must not complete the tween again.
        t.Host.RunFrames(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_never_runs_the_completion_callback_and_complete_runs_it_in_the_next_step()
    {
        var killedRuns = 0;
        var killed = Tween.DelayedCall(0.5f, () => killedRuns++);
        var completedRuns = 0;
        // With 3 s of delay and 10 s of duration it could not end by itself in this test, so its
        // completion can come only from Complete, which skips both.
        var completed = new GameObject("Target").Transform.DoLocalMove(new Vector3(5f, 0f, 0f), 10f, delay: 3f);
        completed.OnComplete(() => completedRuns++);

        t.Host.Step(0.25f);
        killed.Kill();
        completed.Complete();
        // Complete does not call back from inside the call; the callback waits for the next step.
        Assert.Equal(0, completedRuns);

        t.Host.Step(0.25f);
        Assert.Equal(1, completedRuns);
        Assert.Equal(new Vector3(5f, 0f, 0f), completed.ParentObject!.Transform.LocalPosition);

        // Carries the clock to 1.5 s, well past the 0.5 s at which the killed call was due.
        t.Host.Advance(1f);
        Assert.Equal(0, killedRuns);
        Assert.False(killed.IsActive);
        Assert.Equal(0, PerFrame.Count);

        // The null-tolerant forms refuse what has already ended.
        Assert.False(completed.CompleteActive());
        Assert.False(killed.CompleteActive());
        Assert.False(((TweenCase?)null).CompleteActive());
        ((TweenCase?)null).KillActive();
        Assert.False(killed.ExistsAndActive());
    }

    [Fact]
    public void The_301st_per_frame_tween_grows_the_table_to_350_with_the_warning()
    {
        using var log = Log.Capture();
        // Each call waits 60 s and no step is run, so none ends and the count only rises. The
        // first 300 fill the table without a warning; the next one adds 50 slots.
        for (var i = 0; i < 300; i++) Tween.DelayedCall(60f, () => { });
        Assert.Equal(300, PerFrame.Capacity);
        Assert.Empty(log.Entries);

        Tween.DelayedCall(60f, () => { });
        Assert.Equal(350, PerFrame.Capacity);
        Assert.Equal(301, PerFrame.Count);
        Assert.Equal(new[] { "[Tween]: The amount of the tweens (update) was adjusted. Current size - 350. Change the default amount to prevent performance leak!" }, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Freed_slots_are_reused_before_the_table_grows()
    {
        var first = new List<TweenCase>();
        for (var i = 0; i < 300; i++) first.Add(Tween.DelayedCall(60f, () => { }));
        // Killing the even entries leaves 150 survivors, and the step after it lets the table
        // close the gaps. The 150 new tweens then fit exactly into 300 slots. A survivor at index
        // i ends in slot i / 2: index 1 in slot 0, index 299 in slot 149.
        for (var i = 0; i < 300; i += 2) first[i].Kill();
        t.Host.Step(0.02f);

        using var log = Log.Capture();
        for (var i = 0; i < 150; i++) Tween.DelayedCall(60f, () => { });
        Assert.Equal(300, PerFrame.Capacity);
        Assert.Empty(log.Entries);
        // Compaction keeps the survivors in order and their slots in step with their ids.
        for (var i = 1; i < 300; i += 2) Assert.Equal(i / 2, first[i].ActiveID);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_is_killed_without_its_callback()
    {
        var mover = new GameObject("Mover");
        var group = GameObject.CreateUI("Panel").AddComponent<CanvasGroup>();
        var callbacks = 0;
        var move = mover.Transform.DoMove(Vector3.One, 1f).OnComplete(() => callbacks++);
        var fade = group.DoFade(0f, 1f).OnComplete(() => callbacks++);

        t.Host.Step(0.25f);
        GameObject.Destroy(mover);
        // Destroys only the CanvasGroup component, while the mover loses its whole object; both
        // kinds of lost target must end their tween.
        GameObject.Destroy(group);
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, PerFrame.Count);
        // Runs past the 1 s at which both tweens would have ended, so a late callback would be
        // counted.
        t.Host.Advance(1f);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Each_phase_steps_its_own_table_with_that_phase_s_deltas()
    {
        var perFrame = 0f;
        var physics = 0f;
        var late = 0f;
        Tween.DoFloat(0f, 1f, 0.1f, v => perFrame = v);
        Tween.DoFloat(0f, 1f, 0.1f, v => physics = v, updateMethod: UpdateMethod.FixedUpdate);
        // Capture starts ahead of the late tween because that first tween already makes its table
        // grow, to 50 slots with one warning.
        using var log = Log.Capture();
        Tween.DoFloat(0f, 1f, 0.1f, v => late = v, updateMethod: UpdateMethod.LateUpdate);
        Assert.Equal(50, Tween.GetHolder(UpdateMethod.LateUpdate).Capacity);
        Assert.Single(log.Messages(LogLevel.Warning));

        // 0.05 s is two fixed steps of 0.02 s, with 0.01 s carried to the next frame.
        t.Host.Step(0.05f);
        // Over a duration of 0.1 s the frame's 0.05 s gives 0.5, while the physics tween has seen
        // only 2 * 0.02 s and stands at 0.4.
        Assert.Equal(0.5f, perFrame, 5);
        Assert.Equal(0.4f, physics, 5);
        Assert.Equal(0.5f, late, 5);
    }

    [Fact]
    public void Time_callbacks_run_once_when_reached_even_in_the_step_that_completes()
    {
        var events = new List<string>();
        var tween = Tween.DoFloat(0f, 1f, 1f, _ => { });
        tween.OnTimeReached(0.5f, () => events.Add("half:" + tween.State))
            .OnTimeReached(0.9f, () => events.Add("late"))
            .OnComplete(() => events.Add("complete"));

        t.Host.Step(0.25f);
        Assert.Empty(events);
        t.Host.Step(0.25f);
        Assert.Equal(new[] { "half:0.5" }, events);
        // These two steps go from 0.5 to 0.75 and then to 1. The last one passes 0.9 and the end
        // together, and the time callback must still come before the completion.
        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        Assert.Equal(new[] { "half:0.5", "late", "complete" }, events);
    }

    [Fact]
    public void Collection_completes_once_all_its_tweens_have_completed()
    {
        var done = 0;
        // Tweens created between Begin and End join the collection. The 2 s call made after End
        // stays out, so it cannot hold up completion at 0.5 s.
        var collection = Tween.BeginTweenCaseCollection();
        Tween.DelayedCall(0.25f, () => { });
        Tween.DelayedCall(0.5f, () => { });
        Tween.EndTweenCaseCollection();
        Tween.DelayedCall(2f, () => { });
        collection.OnComplete(() => done++);
        Assert.Equal(2, collection.TweenCases.Count);

        t.Host.Step(0.25f);
        Assert.Equal(0, done);
        t.Host.Step(0.25f);
        Assert.Equal(1, done);
        Assert.True(collection.IsComplete());

        var killed = Tween.BeginTweenCaseCollection();
        Tween.DelayedCall(0.25f, () => { });
        Tween.EndTweenCaseCollection();
        killed.OnComplete(() => done++);
        // Killed members do not count as completed, so the collection's callback stays silent and
        // the total remains 1.
        killed.KillActive();
        t.Host.Advance(1f);
        Assert.Equal(1, done);

        var completed = Tween.BeginTweenCaseCollection();
        Tween.DelayedCall(5f, () => { });
        Tween.DelayedCall(6f, () => { });
        Tween.EndTweenCaseCollection();
        completed.OnComplete(() => done++);
        // Completes both members long before their 5 s and 6 s. One short step then runs the
        // collection's callback once, not once for each member.
        completed.Complete();
        t.Host.Step(0.02f);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Next_frame_calls_and_condition_waits_run_on_their_frames()
    {
        var events = new List<string>();
        Tween.NextFrame(() => events.Add("frame+2@" + Time.FrameCount), framesOffset: 2);
        var polls = 0;
        // The condition is polled once a frame and ends its own tween on the third poll, so its
        // completion runs in that same frame, start + 3.
        Tween.DoWaitForCondition(tween =>
        {
            polls++;
            if (polls == 3) tween.Complete();
        }).OnComplete(() => events.Add("condition@" + Time.FrameCount));

        var start = Time.FrameCount;
        t.Host.RunFrames(5);
        Assert.Equal(new[] { "frame+2@" + (start + 2), "condition@" + (start + 3) }, events);
        Assert.Equal(3, polls);
    }

    [Fact]
    public void Pause_and_resume_hold_a_phase_or_a_single_tween()
    {
        var a = 0f;
        var b = 0f;
        var tweenA = Tween.DoFloat(0f, 1f, 1f, v => a = v);
        Tween.DoFloat(0f, 1f, 1f, v => b = v);

        Tween.Pause(UpdateMethod.Update);
        t.Host.Step(0.25f);
        Assert.Equal((0f, 0f), (a, b));

        // ResumeAll lifts the hold on the phase, after which only the first tween is paused by
        // itself, so the second moves alone.
        Tween.ResumeAll();
        tweenA.Pause();
        t.Host.Step(0.25f);
        Assert.Equal(0f, a);
        Assert.Equal(0.25f, b, 5);

        tweenA.Resume();
        // The paused tween goes on from where it stood: time spent on hold is not caught up, so it
        // reaches 0.25 and not 0.75.
        t.Host.Step(0.25f);
        Assert.Equal(0.25f, a, 5);

        Tween.RemoveAll();
        t.Host.Step(0.25f);
        Assert.Equal(0, PerFrame.Count);
    }

    [Fact]
    public void Changing_the_phase_of_a_running_tween_moves_it_to_that_table()
    {
        var value = 0f;
        var tween = Tween.DoFloat(0f, 1f, 0.1f, v => value = v);
        // The move between tables happens at once, without a step. One fixed step of 0.02 s over
        // 0.1 s then gives 0.2.
        tween.SetUpdateMethod(UpdateMethod.FixedUpdate);
        Assert.Equal(0, PerFrame.Count);
        Assert.Equal(1, Tween.GetHolder(UpdateMethod.FixedUpdate).Count);

        t.Host.Step(0.02f);
        Assert.Equal(0.2f, value, 5);
    }

    [Fact]
    public void A_throwing_callback_is_logged_kills_its_tween_and_spares_the_others()
    {
        using var log = Log.Capture();
        var ran = 0;
        // The throwing call is registered ahead of the healthy one, so the second runs only if the
        // step survives the exception. A second step shows that the error is logged once and not
        // repeated.
        Tween.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tween.DelayedCall(0.1f, () => ran++);

        t.Host.Step(0.25f);
        t.Host.Step(0.25f);
        Assert.Equal(1, ran);
        Assert.Equal(new[] { "[Tween]: DelayedCallTweenCase threw InvalidOperationException: boom" }, log.Messages(LogLevel.Error));
        Assert.Equal(0, PerFrame.Count);
    }

    [Fact]
    public void Cold_start_reset_forgets_the_driver_and_the_tables()
    {
        var runs = 0;
        Tween.DelayedCall(0.1f, () => runs++);
        Tween.ResetForColdStart();
        Assert.Null(Tween.Instance);

        // Goes past the 0.1 s delay, so a call that survived the reset would have run.
        t.Host.Advance(0.5f);
        Assert.Equal(0, runs);
        Assert.Equal(0, PerFrame.Count);
        Assert.Equal(Tween.DEFAULT_UPDATE_TWEENS_COUNT, PerFrame.Capacity);
    }

    [Fact]
    public void A_session_cold_start_alone_forgets_the_driver_the_tables_the_open_collection_and_the_custom_easings()
    {
        var runs = 0;
        Tween.DelayedCall(0.1f, () => runs++);
        // Left open on purpose: the delayed call made after the cold start would join it if the
        // reset did not close it.
        var collection = Tween.BeginTweenCaseCollection();
        Ease.RegisterCustomEasingFunctions(new[] { new CustomEasingFunction("bump", EasingCurve.Linear01) });
        var bump = Ease.GetCustomEasingFunction("bump");

        GameSession.ColdStart();

        Assert.Null(Tween.Instance);
        Assert.False(t.Driver.IsDestroyed);
        // The old driver is still on its object but steps nothing: the delayed call of the old session never runs.
        t.Host.Advance(0.5f);
        Assert.Equal(0, runs);
        Assert.Equal((0, Tween.DEFAULT_UPDATE_TWEENS_COUNT), (PerFrame.Count, PerFrame.Capacity));
        Tween.DelayedCall(0.1f, () => { });
        Assert.Empty(collection.TweenCases);
        using var log = Log.Capture();
        // A forgotten name still yields a function, but a different one, and logs an error.
        Assert.NotSame(bump, Ease.GetCustomEasingFunction("bump"));
        Assert.Equal(new[] { "[Tween]: Custom easing bump is missing!" }, log.Messages(LogLevel.Error));
    }
}
