/*
 * Raises raw SDK events, a name and a JSON payload, on the bridge of a started game and checks
 * what comes out in the handlers, the payment flow and the log. Both tests pump a new OnlineStart
 * to the menu first, then raise events and run a frame before they look. Delivery hangs on two
 * things the first test varies in turn: the attempt number in HostSettings and the router's
 * subscription. Both are static, as are the handlers that are read.
 */
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

[Collection(EngineCollection.Name)]
public sealed class EventRoutingTests
{
    /// <summary>
    /// Counts Info lines only, so an SdkLog event sent with the level "warn" is not in the number;
    /// the first test looks for that one among the warnings.
    /// </summary>
    private static int SdkLogLines(OnlineStart online) => online.Startup.Log.Messages(LogLevel.Info).Count(m => m.Contains("] sdk_log ", StringComparison.Ordinal));

    [Fact]
    public void Events_reach_their_handlers_only_while_the_subscription_belongs_to_the_current_attempt()
    {
        using var online = new OnlineStart();
        online.Start();
        Assert.True(online.PumpToMenu());
        var bridge = online.Bridge;

        // The message has ten characters, which is the message_length of 10 expected in the log
        // line.
        bridge.Raise("SdkLog", "{\"level\":\"warn\",\"tag\":\"auth\",\"message\":\"0123456789\"}");
        online.Startup.Host.RunFrames(1);
        var line = Assert.Single(online.Startup.Log.Messages(LogLevel.Warning), m => m.Contains("] sdk_log ", StringComparison.Ordinal));
        // The SDK's text never reaches the log: only its length and the start of its hash.
        Assert.Contains("\"message_length\":10,\"message_hash8\":\"" + HostJson.Hash8("0123456789") + "\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain("0123456789", line, StringComparison.Ordinal);

        bridge.Raise("RedeemStateChanged", "{\"state\":\"REDEEMING\"}");
        bridge.Raise("PaymentUiStateChanged", "{\"visible\":true}");
        online.Startup.Host.RunFrames(1);
        Assert.Equal("REDEEMING", GiftCodeHandlerHost.Instance!.LastState);
        Assert.True(PurchaseEventHandler.Flow.IsPaymentUiVisible);

        // A new attempt number (a retry under way) makes the old subscription deaf.
        HostSettings.NextSessionGeneration();
        // The payloads differ from the ones delivered before, so an event that still got through
        // would show as LATE or as a hidden payment UI.
        bridge.Raise("RedeemStateChanged", "{\"state\":\"LATE\"}");
        bridge.Raise("SdkLog", "{\"message\":\"late\"}");
        bridge.Raise("PaymentUiStateChanged", "{\"visible\":false}");
        online.Startup.Host.RunFrames(1);
        Assert.Equal("REDEEMING", GiftCodeHandlerHost.Instance.LastState);
        Assert.True(PurchaseEventHandler.Flow.IsPaymentUiVisible);

        // A matching attempt number is not enough: once unsubscribed, the event is dropped
        // although the number is current.
        NuvaroSdkEventRouter.Subscribe(HostSettings.SessionGeneration);
        NuvaroSdkEventRouter.Unsubscribe();
        bridge.Raise("RedeemStateChanged", "{\"state\":\"UNSUBSCRIBED\"}");
        online.Startup.Host.RunFrames(1);
        Assert.Equal("REDEEMING", GiftCodeHandlerHost.Instance.LastState);

        // Delivery comes back with a new subscription, which shows that the silence before came
        // from the routing and not from a dead bridge or handler.
        NuvaroSdkEventRouter.Subscribe(HostSettings.SessionGeneration);
        bridge.Raise("RedeemStateChanged", "{\"state\":\"CURRENT\"}");
        online.Startup.Host.RunFrames(1);
        Assert.Equal("CURRENT", GiftCodeHandlerHost.Instance.LastState);
    }

    [Fact]
    public void Payloads_that_do_not_parse_or_carry_wrong_kinds_change_nothing_and_unknown_events_are_logged()
    {
        using var online = new OnlineStart();
        online.Start();
        Assert.True(online.PumpToMenu());
        var bridge = online.Bridge;
        // The start may have logged SDK lines of its own, so the count is compared with this one
        // and not with zero.
        var before = SdkLogLines(online);

        // One kind of bad input each: no JSON at all, an array instead of an object, a number
        // where the state is a string, a progress above 1, and an event name without a handler.
        bridge.Raise("SdkLog", "not json");
        bridge.Raise("BootstrapBlocked", "[1]");
        bridge.Raise("RedeemStateChanged", "{\"state\":7}");
        bridge.Raise("BootstrapProgress", "{\"stage\":\"auth\",\"progress\":2.5}");
        bridge.Raise("ServerGrantResult", "{}");
        online.Startup.Host.RunFrames(1);

        Assert.Equal(before, SdkLogLines(online));
        Assert.DoesNotContain(online.Startup.Log.Messages(LogLevel.Warning), m => m.Contains("bootstrap_blocked", StringComparison.Ordinal));
        Assert.Null(GiftCodeHandlerHost.Instance!.LastState);
        // The progress of 2.5 does not cost the whole event: the stage is still logged, with "0"
        // as its status.
        Assert.Contains(online.Startup.Log.Messages(LogLevel.Info), m => m.Contains("host_bootstrap_progress {\"phase\":\"auth\",\"status\":\"0\"}", StringComparison.Ordinal));
        Assert.Contains(online.Startup.Log.Messages(LogLevel.Info), m => m.Contains("sdk_event_unhandled {\"result\":\"ignored\",\"reason\":\"ServerGrantResult\"}", StringComparison.Ordinal));
        Assert.True(NuvaroSdkBootstrap.IsReady);
        Assert.Empty(online.Startup.Errors);
    }
}
