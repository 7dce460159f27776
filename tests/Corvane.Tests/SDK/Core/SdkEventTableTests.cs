/*
 * Checks how SdkEventTable turns an event name and its JSON text into calls. A registration pairs
 * a reader, which makes a record from the parsed object, with a handler that takes the record;
 * Dispatch runs the pairs of that name and returns whether there were any. The last test looks at
 * the table NuvaroSdkEventRouter builds for the game instead of one filled by hand.
 */
using System.Text.Json.Nodes;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

public sealed class SdkEventTableTests
{
    [Fact]
    public void An_events_payload_is_read_once_and_its_handlers_run_in_the_order_they_were_added()
    {
        var table = new SdkEventTable();
        var seen = new List<(string Handler, JsonObject? Payload)>();
        // The readers do the recording because they are the ones given the JsonObject; the handler
        // gets just the string they return.
        table.On("CloudSyncStateChanged", payload => { seen.Add(("gate", payload)); return "gate"; }, _ => { });
        table.On("CloudSyncStateChanged", payload => { seen.Add(("sign-out", payload)); return "sign-out"; }, _ => { });
        table.On("SdkLog", () => seen.Add(("log", null)));

        Assert.True(table.Dispatch("CloudSyncStateChanged", "{\"state\":\"IDLE\"}"));

        Assert.Equal(["gate", "sign-out"], seen.Select(entry => entry.Handler));
        // Both readers get the same instance, so one that changed the object would change it for
        // the next.
        Assert.Same(seen[0].Payload, seen[1].Payload);
        Assert.Equal("IDLE", (string?)seen[0].Payload!["state"]);
    }

    [Fact]
    public void A_payload_that_does_not_parse_reaches_the_reader_as_none_and_a_record_of_none_skips_the_handler()
    {
        var table = new SdkEventTable();
        var read = new List<JsonObject?>();
        var handled = 0;
        var every = new List<string>();
        // The cast gives the lambda a return type to infer the record type from. A null record
        // means the handler is skipped, so handled stays 0.
        table.On("SdkLog", payload => { read.Add(payload); return (string?)null; }, _ => handled++);
        // This reader turns a missing payload into text, so its handler runs even then: "[1]"
        // gives "none" and "{}" gives "some".
        table.OnEvery("PurchasePending", payload => payload == null ? "none" : "some", every.Add);

        // The trailing comma makes this text unreadable, yet Dispatch returns true: the result
        // says that the event has a registration, not that its payload was good.
        Assert.True(table.Dispatch("SdkLog", "{\"message\":1,}"));
        Assert.True(table.Dispatch("PurchasePending", "[1]"));
        Assert.True(table.Dispatch("PurchasePending", "{}"));

        Assert.Equal([null], read);
        Assert.Equal(0, handled);
        Assert.Equal(["none", "some"], every);
    }

    [Fact]
    public void An_event_no_feature_handles_is_not_dispatched()
    {
        var table = new SdkEventTable();
        table.On("SdkLog", () => { });

        Assert.False(table.Dispatch("ServerGrantResult", "{}"));
        Assert.True(table.Handles("SdkLog"));
        Assert.False(table.Handles("ServerGrantResult"));
    }

    [Fact]
    public void The_runs_table_hands_every_event_the_game_handles_to_a_feature_and_leaves_the_rest_to_the_log()
    {
        var table = NuvaroSdkEventRouter.BuildTable();

        string[] handled =
        [
            SdkEvents.OnInitResult, SdkEvents.BootstrapProgress, SdkEvents.TermsRequired, SdkEvents.LoginStateChanged, SdkEvents.BootstrapBlocked,
            SdkEvents.BootstrapReady, SdkEvents.BootstrapExitRequested, SdkEvents.PaymentUiStateChanged, SdkEvents.PurchaseStarted,
            SdkEvents.PurchasePending, SdkEvents.PurchaseCanceled, SdkEvents.PurchaseStartFailed, SdkEvents.PurchaseVerified,
            SdkEvents.PurchaseFinished, SdkEvents.RecoveryStateChanged, SdkEvents.RedeemStateChanged, SdkEvents.RedeemResult,
            SdkEvents.CloudSyncStateChanged, SdkEvents.TelemetryStateChanged, SdkEvents.SdkLog,
        ];
        // The event name doubles as the failure message, so a missing registration is named in the
        // test output.
        Assert.All(handled, name => Assert.True(table.Handles(name), name));
        Assert.False(table.Handles(SdkEvents.StoreCatalogResult));
        Assert.False(table.Handles(SdkEvents.ServerGrantResult));
    }
}
