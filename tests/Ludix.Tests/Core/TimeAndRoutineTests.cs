/*
 * Tests the clock and the routines that wait on it: scaled against real time, fixed steps,
 * clamping of long frames, and how routines start, wait, nest, fail and stop. Most tests run a
 * HeadlessHost and count what happens per frame. The Wait and Forever helpers supply simple
 * routines, one that finishes after a single wait and one that ticks until it is stopped from
 * outside.
 */
using System.Collections;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using Ludix.Routines;
using Ludix.Timing;

namespace Ludix.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class TimeAndRoutineTests
{
    [Fact]
    public void Time_scale_zero_stops_game_time_waits_but_not_real_time_waits()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Probe>();
        var gameDone = false;
        var realDone = false;
        owner.StartRoutine(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        Time.TimeScale = 0f;
        // One real second passes, more than both waits of 0.5, but at scale 0 game time stands
        // still, so only the real-time wait ends and no fixed step runs.
        host.Advance(1f);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Equal(0, owner.FixedUpdates);

        Time.TimeScale = 1f;
        // The game-time wait made no progress while the scale was 0, so it needs its full 0.5
        // seconds now; 0.6 leaves a margin.
        host.Advance(0.6f);
        Assert.True(gameDone);
    }

    [Fact]
    public void Routine_stops_with_its_owner_and_when_its_object_is_deactivated()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Probe>();
        var second = new GameObject("Second").AddComponent<Probe>();
        var ticksFirst = 0;
        var ticksSecond = 0;
        first.StartRoutine(Forever(() => ticksFirst++));
        second.StartRoutine(Forever(() => ticksSecond++));
        Assert.Equal(2, host.Engine.RunningRoutineCount);

        host.RunFrames(3);
        GameObject.Destroy(first.GameObject);
        second.GameObject.SetActive(false);
        host.RunFrames(3);
        // Reactivating the object does not bring its routine back, so the three frames that follow
        // add no ticks.
        second.GameObject.SetActive(true);
        host.RunFrames(3);

        // The first step runs at once, then one per frame. Destroy takes effect at the end of the frame,
        // so the owner's routine still runs in that frame; deactivation stops it at once.
        Assert.Equal(5, ticksFirst);
        Assert.Equal(4, ticksSecond);
        Assert.Equal(0, host.Engine.RunningRoutineCount);
    }

    [Fact]
    public void Waits_resume_in_order_nested_iterators_run_inline_and_conditions_are_polled()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Probe>();
        var events = new List<string>();
        var flag = false;
        IEnumerator Inner()
        {
            events.Add("inner");
            yield return null;
            events.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this routine: its first step happens at
            // once, and Outer goes on only when Inner has ended.
            yield return Inner();
            events.Add("after-inner");
            yield return new WaitUntil(() => flag);
            events.Add("flag");
            yield return WaitForEndOfFrame.Instance;
            events.Add("end-of-frame");
        }
        var routine = owner.StartRoutine(Outer());
        // StartRoutine has already run Outer to its first yield and Inner to its own, before any
        // frame.
        Assert.Equal(new[] { "inner" }, events);

        host.RunFrames(2);
        Assert.Equal(new[] { "inner", "inner-end", "after-inner" }, events);
        flag = true;
        host.RunFrames(1);
        // Both waits end in the same frame: the condition is polled during it, and the
        // end-of-frame wait that follows resumes before RunFrames returns.
        Assert.Equal(new[] { "inner", "inner-end", "after-inner", "flag", "end-of-frame" }, events);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_routine_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        Log.ConsoleEnabled = false;
        using var log = Log.Capture();
        var owner = new GameObject("Owner").AddComponent<Probe>();
        var broken = owner.StartRoutine(Wait(new WaitUntil(() => throw new InvalidOperationException("bad condition")), () => { }));
        var ticks = 0;
        owner.StartRoutine(Forever(() => ticks++));

        host.RunFrames(2);

        Assert.True(broken.IsDone);
        // One tick at the start and one in each of the two frames, so the failing routine did not
        // hold up its neighbour on the same component.
        Assert.Equal(3, ticks);
        Assert.Equal(2, owner.Updates);
        // A single error over two frames shows that the condition is not polled again once it has
        // thrown.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("Routine of Probe on 'Owner' threw InvalidOperationException: bad condition"));
    }

    /// <summary>
    /// The rows fit a fixed step of 0.02 seconds, with whole steps taken from carried + delta. For
    /// example, 0.019 + 0.1 = 0.119 gives 5 steps and carries about 0.019 over, while 1/60 is
    /// shorter than a step and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f / 60f, 0)]
    [InlineData(0f, 0.02f, 1)]
    [InlineData(0f, 0.05f, 2)]
    [InlineData(0.01f, 0.01f, 1)]
    [InlineData(0.019f, 0.1f, 5)]
    [InlineData(0f, 0.3333333f, 16)]
    public void Fixed_steps_follow_the_elapsed_scaled_time(float carried, float delta, int expectedSteps)
    {
        var steps = Engine.FixedStepsFor(carried, delta, out var remainder);
        Assert.Equal(expectedSteps, steps);
        Assert.InRange(remainder, 0f, Time.FixedDeltaTime);
    }

    [Fact]
    public void Sixty_frames_of_a_second_run_fifty_fixed_steps_and_advance_game_time()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("P").AddComponent<Probe>();
        host.RunFrames(60);
        // One second at 0.02 per step is 50 steps, but rounding in the summed floats can leave the
        // last one just short, so 49 passes too.
        Assert.InRange(probe.FixedUpdates, 49, 50);
        Assert.Equal(1f, Time.GameTime, 3);
        // Total game time and frame count are compared as absolute values, so a new host has to
        // start both from zero.
        Assert.Equal(60, Time.FrameCount);

        Time.TimeScale = 0.5f;
        // Measures the difference, as game time already stands at about 1; 60 frames at half scale
        // add 0.5.
        var before = Time.GameTime;
        host.RunFrames(60);
        Assert.Equal(0.5f, Time.GameTime - before, 3);
    }

    [Fact]
    public void Long_frames_are_clamped()
    {
        using var host = new HeadlessHost();
        // A single frame of 5 seconds must reach game code as no more than the maximum delta.
        host.Step(5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 4);
    }

    /// <summary>
    /// done runs only if the wait ends normally; when the wait throws, the routine ends without it.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Ticks once in each step and never finishes by itself, so the tick count equals the number of
    /// steps the engine gave it.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
