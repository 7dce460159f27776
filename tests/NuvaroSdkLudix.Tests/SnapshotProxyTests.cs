/*
 * Checks how snapshot calls made on an SDK thread are served by the main thread, here the test's
 * own thread running frames on the fixture's host. The constructor registers a ScriptedProvider
 * through the facade, and the tests then call the proxy that the fake bridge received. A request
 * is answered only while frames run, so each test chooses between success and timeout by pumping
 * them or not. Failures are caught on the worker and asserted on the test thread.
 */
namespace NuvaroSDK.Tests;

public sealed class SnapshotProxyTests : IDisposable
{
    private readonly FacadeFixture fixture = new();

    public SnapshotProxyTests()
    {
        NuvaroSdkLudix.Initialize("{}");
        NuvaroSdkLudix.SetSnapshotProvider(provider);
    }

    /// <summary>
    /// Declared below the constructor that uses it, yet ready in time, because field initializers
    /// run before the constructor body.
    /// </summary>
    private readonly ScriptedProvider provider = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData("build", "   ", "Snapshot provider returned an empty snapshot.")]
    [InlineData("migrate", "", "Snapshot migration returned an empty snapshot.")]
    public void An_empty_answer_is_refused_back_into_the_sdk(string call, string answer, string message)
    {
        // One case is blank and the other empty; both must be refused, each with its own message.
        provider.Answer = answer;

        var error = CallFromSdk(call);

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Theory]
    [InlineData("build", "Ludix main-thread snapshot build timed out.")]
    [InlineData("migrate", "Ludix main-thread snapshot migration timed out.")]
    [InlineData("apply", "Ludix main-thread snapshot apply timed out.")]
    [InlineData("has", "Ludix main-thread snapshot data check timed out.")]
    public void A_call_the_main_thread_does_not_serve_in_time_fails_and_never_runs_later(string call, string message)
    {
        // Keeps the test short, since the proxy waits out the whole 30 ms before it fails.
        Assert.IsType<SnapshotProxy>(fixture.Bridge.SnapshotProvider).TimeoutMs = 30;
        Exception? error = null;

        // OnSdkThread blocks this thread until the call returns, so no frame can serve the request
        // and the timeout must end it.
        FakeBridge.OnSdkThread(() => error = Record.Exception(() => Invoke(call)));
        // Gives an abandoned request the chance to run late; the zero call count below shows that
        // it was dropped.
        fixture.Host.RunFrames(2);

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(error).Message);
        Assert.Equal(0, provider.Calls);
    }

    [Fact]
    public void A_call_served_in_time_answers_the_providers_result()
    {
        provider.Answer = "{\"v\":1}";
        string? result = null;
        // Started by hand instead of through OnSdkThread, whose join would stop the frames this
        // call depends on.
        var worker = new Thread(() => result = fixture.Bridge.SnapshotProvider!.buildSnapshot());
        worker.Start();
        while (worker.IsAlive) fixture.Host.RunFrames(1);

        Assert.Equal("{\"v\":1}", result);
        Assert.Equal(1, provider.Calls);
    }

    [Fact]
    public void A_build_reads_the_state_on_the_main_thread_and_writes_the_document_on_the_waiting_sdk_thread()
    {
        provider.Answer = "{\"v\":2}";
        var main = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 marks a step that has not run.
        var sdk = -1;
        string? result = null;
        var worker = new Thread(() =>
        {
            sdk = Environment.CurrentManagedThreadId;
            result = fixture.Bridge.SnapshotProvider!.buildSnapshot();
        });
        worker.Start();
        while (worker.IsAlive) fixture.Host.RunFrames(1);

        Assert.Equal("{\"v\":2}", result);
        // The capture must run on the main thread and the function it returns on the waiting
        // worker, which keeps the writing work out of the frame.
        Assert.Equal((main, sdk), (provider.ReadOn, provider.WrittenOn));
    }

    /// <summary>
    /// Runs the call on a worker while this thread pumps frames until it ends. Returns what the
    /// call threw, or null if it succeeded.
    /// </summary>
    private Exception? CallFromSdk(string call)
    {
        Exception? error = null;
        var worker = new Thread(() => error = Record.Exception(() => Invoke(call)));
        worker.Start();
        while (worker.IsAlive) fixture.Host.RunFrames(1);
        return error;
    }

    private void Invoke(string call)
    {
        var proxy = fixture.Bridge.SnapshotProvider!;
        switch (call)
        {
            case "build":
                proxy.buildSnapshot();
                break;
            case "migrate":
                proxy.migrateSnapshot("{}");
                break;
            case "apply":
                proxy.applySnapshot("{}");
                break;
            // Serves "has", but also any misspelt name, so a new case needs its own label above.
            default:
                proxy.hasPersistableData("{}");
                break;
        }
    }

    private sealed class ScriptedProvider : NuvaroSdkSnapshotProvider
    {
        public string Answer = "{}";
        public int Calls;
        public int ReadOn = -1;
        public int WrittenOn = -1;

        /// <summary>
        /// Reads the answer now and returns a function that only hands it over, so changing Answer
        /// afterwards does not alter a snapshot already captured. The capture counts as one call
        /// through BuildSnapshot; running the returned function adds none.
        /// </summary>
        public override Func<string> CaptureSnapshot()
        {
            ReadOn = Environment.CurrentManagedThreadId;
            var captured = BuildSnapshot();
            return () =>
            {
                WrittenOn = Environment.CurrentManagedThreadId;
                return captured;
            };
        }

        public override string BuildSnapshot()
        {
            Calls++;
            return Answer;
        }

        public override void ApplySnapshot(string dataJson) => Calls++;

        public override string MigrateSnapshot(string dataJson)
        {
            Calls++;
            return Answer;
        }

        public override bool HasPersistableData(string dataJson)
        {
            Calls++;
            return true;
        }
    }
}
