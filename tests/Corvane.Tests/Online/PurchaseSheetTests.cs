/*
 * Runs a purchase flow under a sheet that really suspends the engine's scenes, on a headless host
 * whose clock moves only when the test advances it. The flow handler and the native surface are
 * reached through statics, so the game's statics are reset before each host is built and again
 * after it is disposed.
 */
using Corvane.Tests.LevelSystem;
using Corvane.Tests.SDK.Purchases;
using Ludix.Core;
using Ludix.Hosting;
using Ludix.Overlay;
using Ludix.Scenes;
using NuvaroSDK.Host;

namespace Corvane.Tests.Online;

/// <summary>The purchase flow under a real covering sheet: the host lifecycle's pause and tick on the engine's clock.</summary>
[Collection(EngineCollection.Name)]
public sealed class PurchaseSheetTests : IDisposable
{
    private readonly HeadlessHost host;

    public PurchaseSheetTests()
    {
        GameStatics.Reset();
        host = new HeadlessHost();
        host.Engine.SetBuildList([new SceneDefinition("Empty", _ => { })]);
        SceneManager.LoadScene(0);
        HostLifecycle.EnsureExists();
        NativeSurface.EnsureExists();
        host.RunFrames(1);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void The_payment_sheet_pauses_the_game_so_no_answer_is_owed_and_the_flow_still_ends_after_its_60_seconds()
    {
        var messages = new List<string>();
        var sdk = new FakePurchaseSdk();
        var account = new AccountSave();
        var flow = PurchaseEventHandler.Use(new PurchaseFlowContext { Sdk = sdk, Account = () => account, Save = static () => true, Toast = messages.Add });
        Assert.True(PurchaseEventHandler.StartPurchase(PurchaseRig.Product()));

        // The sheet's callback does nothing and no SDK event is raised here, so only passing time
        // can end the flow.
        NativeSurface.Current!.ShowSheet(new SurfaceSheet("pay", "Pay", "", [], [new SurfaceButton("pay", "Pay", true)], static _ => { }));
        host.Advance(30);
        Assert.True(host.Engine.ScenesSuspended);
        Assert.True(flow.PausedDuringFlow);
        Assert.True(flow.IsFlowActive);

        // 30 + 31 = 61 seconds in total, just past the 60-second limit although the scenes were
        // suspended. The flow ends without a toast, and the purchase intent stays in the account.
        host.Advance(31);
        Assert.False(flow.IsFlowActive);
        Assert.Empty(messages);
        Assert.Single(account.PurchaseIntents!);
    }
}
