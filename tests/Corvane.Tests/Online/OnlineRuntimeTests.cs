using Corvane.Modules.Session;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

[Collection(EngineCollection.Name)]
public sealed class OnlineRuntimeTests
{
    [Fact]
    public void Ending_the_session_shuts_the_online_layer_down_and_its_subscription_hears_nothing_more()
    {
        using var online = new OnlineStart();
        online.Start();
        Assert.True(online.PumpToMenu());
        var store = StoreCatalogService.Instance!;
        var gifts = GiftCodeHandlerHost.Instance!;
        var flow = PurchaseEventHandler.Flow;
        NuvaroSdkLudix.Emit(SdkEvents.RedeemStateChanged, "{\"state\":\"BEFORE\"}");
        NuvaroSdkLudix.Emit(SdkEvents.PaymentUiStateChanged, "{\"visible\":true}");
        Assert.True(NuvaroSdkBootstrap.IsReady && NuvaroSdkEventRouter.IsSubscribed && store.BootstrapReady && gifts.Handler != null && HostRuntime.IsConfigured);
        Assert.Equal("BEFORE", gifts.LastState);

        GameSession.ColdStart();

        // What the start-up made is gone, and the store and gift codes it started were stopped, not only forgotten.
        Assert.False(NuvaroSdkBootstrap.IsReady);
        Assert.False(NuvaroSdkEventRouter.IsSubscribed);
        Assert.False(HostRuntime.IsConfigured);
        Assert.Null(StoreCatalogService.Instance);
        Assert.Null(GiftCodeHandlerHost.Instance);
        Assert.False(store.BootstrapReady);
        Assert.Null(gifts.Handler);
        Assert.False(flow.IsPaymentUiVisible);
        NuvaroSdkLudix.Emit(SdkEvents.RedeemStateChanged, "{\"state\":\"AFTER\"}");
        Assert.Equal("BEFORE", gifts.LastState);
        Assert.False(GameSession.HasCurrent);
    }

    [Fact]
    public void A_sign_out_still_waiting_for_its_upload_goes_no_further_once_its_session_ended()
    {
        using var online = new OnlineStart();
        // The cloud's first merge opens the gate; the upload the sign-out asks for is never answered.
        online.BridgeFactory = () => new ScriptedBridge
        {
            UserId = "player-a",
            OnBootstrap = [(SdkEvents.CloudSyncStateChanged, "{\"state\":\"MERGING\"}"), (SdkEvents.CloudSyncStateChanged, "{\"state\":\"IDLE\"}"), ("BootstrapReady", "{}")],
            SignOutResult = true,
        };
        online.Start();
        Assert.True(online.PumpToMenu());
        Assert.True(online.PumpUntil(() => CloudGate.IsOpen));
        HostAccountService.RequestLogout();
        var signOut = OnlineRuntime.Current.SignOut;
        Assert.True(HostAccountService.IsWaitingForUpload && signOut.IsLoggingOut);

        GameSession.ColdStart();

        // Its wait and its question check this flag: the old game's sign-out must not go on into the new game.
        Assert.False(signOut.IsLoggingOut);
        Assert.False(signOut.IsWaitingForUpload);
    }
}
