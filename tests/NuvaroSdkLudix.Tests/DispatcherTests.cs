/*
 * Checks the main-thread dispatcher: its driver object, its queue and its blocking calls from
 * other threads. The test thread plays the main thread, because the constructor calls EnsureExists
 * on it after the fixture has cleared the dispatcher's state. Queued work runs only when a test
 * calls Drain or runs host frames. Blocking calls therefore come from a second thread, while the
 * test thread either pumps frames or deliberately does not.
 */
using Ludix.Core;
using Ludix.Diagnostics;

namespace NuvaroSDK.Tests;

public sealed class DispatcherTests : IDisposable
{
    private readonly FacadeFixture fixture = new();

    public DispatcherTests() => LudixMainThreadDispatcher.EnsureExists();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_driver_object_survives_scene_loads_and_is_made_again_after_it_was_destroyed()
    {
        var first = GameObject.Find(LudixMainThreadDispatcher.DriverObjectName);
        Assert.NotNull(first);
        Assert.True(LudixMainThreadDispatcher.InitializeOnMainThread());
        GameObject.Destroy(first);
        fixture.Host.RunFrames(1);

        Assert.True(LudixMainThreadDispatcher.InitializeOnMainThread());
        var second = GameObject.Find(LudixMainThreadDispatcher.DriverObjectName);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Enqueue_never_runs_inline_and_work_queued_while_draining_runs_in_the_same_drain()
    {
        var order = new List<int>();
        // When the drain starts, the queue holds this item and the one that adds 2. This item adds
        // 1, queues 3 behind the other and throws, so 1, 2, 3 shows first-in-first-out order and a
        // failure that is logged without ending the drain.
        LudixMainThreadDispatcher.Enqueue(() =>
        {
            order.Add(1);
            LudixMainThreadDispatcher.Enqueue(() => order.Add(3));
            throw new InvalidOperationException("first fails");
        });
        LudixMainThreadDispatcher.Enqueue(() => order.Add(2));
        Assert.Empty(order);

        LudixMainThreadDispatcher.Drain();

        Assert.Equal([1, 2, 3], order);
        Assert.Contains("[NuvaroSDK] dispatch error: first fails", fixture.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_blocking_call_from_an_sdk_thread_runs_on_the_main_thread_and_returns_when_done()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var result = false;
        // The worker blocks until its work has run, so the test thread must keep running frames.
        // Joining the worker instead would leave nothing to drain the queue until the 5000 ms ran
        // out.
        var worker = new Thread(() => result = LudixMainThreadDispatcher.TryEnqueueBlocking(() => ranOn = Environment.CurrentManagedThreadId, 5000));
        worker.Start();

        while (worker.IsAlive) fixture.Host.RunFrames(1);

        Assert.True(result);
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void A_blocking_call_that_timed_out_never_runs_even_when_the_main_loop_resumes()
    {
        var ran = false;
        // Starts as true, so the false asserted below can only come from the call.
        var result = true;

        // The main loop is "paused": nothing drains while the SDK thread waits.
        FakeBridge.OnSdkThread(() => result = LudixMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 50));
        // Gives leftover work three chances to run; ran staying false shows that the timed-out
        // item was discarded, not merely late.
        fixture.Host.RunFrames(3);

        Assert.False(result);
        Assert.False(ran);
        Assert.Contains("[NuvaroSDK] main-thread dispatch timed out after 50ms (the engine main loop is probably paused); the queued work is discarded on resume",
            fixture.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_exception_of_blocking_work_comes_back_wrapped_to_the_sdk_thread()
    {
        Exception? caught = null;
        var worker = new Thread(() =>
        {
            try
            {
                LudixMainThreadDispatcher.TryEnqueueBlocking(() => throw new FormatException("bad state"), 5000);
            }
            catch (Exception e)
            {
                // An exception that escapes a plain thread ends the process, so it is carried over
                // to the test thread for the asserts.
                caught = e;
            }
        });
        worker.Start();
        while (worker.IsAlive) fixture.Host.RunFrames(1);

        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Equal("Ludix main-thread dispatch failed.", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void Callbacks_before_the_dispatcher_knows_its_thread_are_dropped_and_a_blocking_call_is_refused()
    {
        // Undoes the EnsureExists of the constructor, so the dispatcher has no main thread to
        // compare with or queue for.
        LudixMainThreadDispatcher.ForgetMainThread();
        var ran = false;

        LudixMainThreadDispatcher.Enqueue(() => ran = true);
        Exception? caught = null;
        FakeBridge.OnSdkThread(() => caught = Record.Exception(() => LudixMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 10)));
        // Without this drain, ran could be false just because the work was still waiting.
        LudixMainThreadDispatcher.Drain();

        Assert.False(ran);
        Assert.Equal("NuvaroSDK dispatcher is not initialized on Ludix main thread.", Assert.IsType<InvalidOperationException>(caught).Message);
    }
}
