/*
 * Tests the static SDK facade against a fake bridge, with a new fixture for each test. Calls go
 * from the facade to the bridge, whose recorded list shows what got through; answers and events
 * come back on a simulated SDK thread. Those are queued until the host runs a frame, so tests
 * check that nothing has arrived, run one frame and check again. Failures are judged by return
 * values, events and the captured log together.
 */
using System.Text.Json;
using Ludix.Diagnostics;

namespace NuvaroSDK.Tests;

public sealed class FacadeTests : IDisposable
{
    private readonly FacadeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Initialize_attaches_then_initializes_once_and_a_second_call_makes_no_bridge_call()
    {
        Assert.True(NuvaroSdkLudix.Initialize("{}"));
        Assert.True(NuvaroSdkLudix.Initialize("{}"));

        // The list is compared whole, so a repeated call or a swapped order would fail. Success
        // raises no event.
        Assert.Equal(["attachLudix", "initialize"], fixture.Bridge.Calls);
        Assert.Empty(fixture.Events);
    }

    [Fact]
    public void A_failing_initialize_reports_one_init_result_before_returning_and_keeps_secrets_out_of_the_log()
    {
        // The message repeats both values from the configuration passed in below, as a careless
        // exception might.
        fixture.Bridge.InitializeFailure = new InvalidOperationException("bad secret s3cret-value-0123456789 and evkey-98765");

        Assert.False(NuvaroSdkLudix.Initialize(FacadeFixture.Config));

        // No frame has run, so this event was raised inside the Initialize call and not through
        // the queue.
        var only = Assert.Single(fixture.Events);
        Assert.Equal((SdkEvents.OnInitResult, "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}"), (only.Event, only.Payload));
        var line = Assert.Single(fixture.Log.Messages(LogLevel.Error));
        Assert.StartsWith("[NuvaroSDK] init failed: bad secret ", line);
        Assert.DoesNotContain("s3cret-value", line);
        Assert.DoesNotContain("evkey-98765", line);
        Assert.False(NuvaroSdkLudix.IsInitialized);
    }

    [Fact]
    public void Without_a_registered_host_sdk_initialize_takes_the_init_failed_path()
    {
        // With no factory there is nothing to create a bridge from, and the caller still gets one
        // init result.
        NuvaroSdkLudix.BridgeFactory = null;

        Assert.False(NuvaroSdkLudix.Initialize("{}"));

        Assert.Equal(SdkEvents.OnInitResult, Assert.Single(fixture.Events).Event);
        Assert.False(NuvaroSdkLudix.HasBridge);
    }

    [Fact]
    public void Initialize_from_another_thread_fails_without_any_event()
    {
        // The fixture made the dispatcher forget its main thread, so it is set up on this thread
        // before another one calls in.
        LudixMainThreadDispatcher.EnsureExists();
        // Starts as true, so the false checked below can only come from the call.
        var result = true;

        FakeBridge.OnSdkThread(() => result = NuvaroSdkLudix.Initialize("{}"));

        Assert.False(result);
        Assert.Empty(fixture.Events);
        Assert.Empty(fixture.Bridge.Calls);
        Assert.Contains("[NuvaroSDK] Initialize must be called from the Ludix main thread.", fixture.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Sdk_events_wait_for_the_next_frame_and_reach_the_handlers_on_the_main_thread_in_order()
    {
        NuvaroSdkLudix.Initialize("{}");
        var main = Environment.CurrentManagedThreadId;

        FakeBridge.OnSdkThread(() =>
        {
            fixture.Bridge.Listener!.onLudixEvent(SdkEvents.BootstrapProgress, "{\"progress\":1}");
            fixture.Bridge.Listener.onLudixEvent(SdkEvents.BootstrapReady, "{}");
        });
        // The SDK thread has already delivered both events, but without a frame they are only
        // queued.
        Assert.Empty(fixture.Events);
        fixture.Host.RunFrames(1);

        Assert.Equal([SdkEvents.BootstrapProgress, SdkEvents.BootstrapReady], fixture.Events.Select(e => e.Event));
        Assert.All(fixture.Events, e => Assert.Equal(main, e.Thread));
    }

    [Fact]
    public void After_a_reset_the_old_bridge_is_shut_down_and_its_queued_events_never_arrive()
    {
        NuvaroSdkLudix.Initialize("{}");
        // Kept because the fixture's field is about to point to a new bridge.
        var old = fixture.Bridge;
        FakeBridge.OnSdkThread(() => old.Listener!.onLudixEvent(SdkEvents.BootstrapReady, "{\"attempt\":1}"));

        // The first event is still queued here, since no frame has run. The reset has to drop it,
        // or the single frame below would deliver both attempts.
        NuvaroSdkLudix.ResetForColdStart();
        fixture.Bridge = new FakeBridge();
        NuvaroSdkLudix.Initialize("{}");
        FakeBridge.OnSdkThread(() => fixture.Bridge.Listener!.onLudixEvent(SdkEvents.BootstrapReady, "{\"attempt\":2}"));
        fixture.Host.RunFrames(1);

        Assert.Contains("shutdown", old.Calls);
        Assert.Equal("{\"attempt\":2}", Assert.Single(fixture.Events).Payload);
        Assert.NotSame(old, fixture.Bridge);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_handler_still_runs()
    {
        SdkEventHandler broken = (_, _) => throw new InvalidOperationException("boom");
        // Handlers run in the order they subscribed, so the recorder is taken off and added again
        // behind the broken one. Left in front, it would run before the exception and prove
        // nothing.
        NuvaroSdkLudix.OnEvent -= fixture.Record;
        NuvaroSdkLudix.OnEvent += broken;
        NuvaroSdkLudix.OnEvent += fixture.Record;
        try
        {
            NuvaroSdkLudix.Emit("X", "{}");
        }
        finally
        {
            // The event is static and outlives this test, so the broken handler would otherwise
            // stay for later ones.
            NuvaroSdkLudix.OnEvent -= broken;
        }

        Assert.Single(fixture.Events);
        Assert.Contains("[NuvaroSDK] handler error: boom", fixture.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_bridge_the_wrappers_answer_their_fixed_values()
    {
        Assert.False(NuvaroSdkLudix.InstallBuiltinUi());
        Assert.False(NuvaroSdkLudix.IsSignedIn());
        Assert.Equal("", NuvaroSdkLudix.GetUserId());
        Assert.Equal("{}", NuvaroSdkLudix.GetCachedRemoteSnapshot());
        Assert.False(NuvaroSdkLudix.StartConsumablePurchase("p", "c"));
        Assert.False(NuvaroSdkLudix.RestartApplication());
        Assert.False(NuvaroSdkLudix.IsGuest());
        // These return nothing; they only have to come back without throwing and without reaching
        // the bridge.
        NuvaroSdkLudix.MarkCloudDirty("x");
        NuvaroSdkLudix.UpgradeGuest();
        Assert.Empty(fixture.Bridge.Calls);
    }

    [Fact]
    public void With_a_bridge_null_answers_become_empty_and_restart_failures_are_logged_as_false()
    {
        NuvaroSdkLudix.Initialize("{}");

        Assert.Equal("", NuvaroSdkLudix.GetDisplayName());
        // A missing snapshot becomes an empty object and not an empty string, so callers can still
        // parse it as JSON.
        Assert.Equal("{}", NuvaroSdkLudix.GetCachedRemoteSnapshot());
        // The bridge's failure is turned into false plus a log line, so the caller needs no catch.
        Assert.False(NuvaroSdkLudix.RestartApplication());
        NuvaroSdkLudix.FinishPurchase("t", true);

        Assert.Contains("[NuvaroSDK] restartApplication failed: no restart here", fixture.Log.Messages(LogLevel.Error));
        Assert.Contains("finishPurchase:Boolean", fixture.Bridge.Calls);
    }

    [Fact]
    public void A_store_catalog_request_before_initialize_answers_not_ready_on_the_next_drain_only()
    {
        // Initialize is not called in this test, so the dispatcher that carries the answer has to
        // be created by hand.
        LudixMainThreadDispatcher.EnsureExists();
        var results = new List<string>();

        NuvaroSdkLudix.RequestStoreCatalog(results.Add);
        // Even this fixed answer is not given inside the request call; it waits for a frame like
        // any other.
        Assert.Empty(results);
        fixture.Host.RunFrames(1);

        Assert.Equal([NuvaroSdkLudix.StoreCatalogNotReadyJson], results);
        using var parsed = JsonDocument.Parse(results[0]);
        Assert.Equal("SDK_NOT_READY", parsed.RootElement.GetProperty("error_code").GetString());
    }

    [Fact]
    public void A_store_catalog_result_counts_only_for_its_own_request_and_an_empty_one_becomes_an_empty_object()
    {
        NuvaroSdkLudix.Initialize("{}");
        var results = new List<string>();
        NuvaroSdkLudix.RequestStoreCatalog(results.Add);
        var id = fixture.Bridge.CatalogRequestId;
        // The id has the form of a GUID without dashes: 32 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{32}$", id);

        // An answer with a foreign id must neither reach the callback nor use up the request, so
        // one stays pending.
        FakeBridge.OnSdkThread(() => fixture.Bridge.CatalogCallback!.onStoreCatalogResult("someone-else", "{\"x\":1}"));
        fixture.Host.RunFrames(1);
        Assert.Empty(results);
        Assert.Equal(1, NuvaroSdkLudix.PendingStoreCatalogRequests);

        // The matching id completes the request even with an empty body, and the pending count
        // falls from 1 to 0.
        FakeBridge.OnSdkThread(() => fixture.Bridge.CatalogCallback!.onStoreCatalogResult(id, ""));
        fixture.Host.RunFrames(1);
        Assert.Equal(["{}"], results);
        Assert.Equal(0, NuvaroSdkLudix.PendingStoreCatalogRequests);
    }
}
