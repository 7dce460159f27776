/*
 * Takes purchases from the payment sheet to the server's ledger and back as events.
 * StartServerAsync publishes the catalog, SignedInAsync brings a guest to ready, and a test then
 * starts a purchase, presses a button and waits for the event that ends it. A verified purchase
 * stays open until FinishPurchase is called with true; called with false, it is delivered again
 * under the same transaction key. The ledger is read by running the admin command line on the
 * server's data folder, so it is checked independently of what the SDK reports.
 */
using HostServices;
using HostServices.Admin;
using NuvaroSDK;

namespace HostSdk.Tests;

/// <summary>Purchases through the facade against a real server: the payment sheet pressed on the headless surface, the ledger read back.</summary>
[Collection(EngineCollection.Name)]
public sealed class PurchaseTests
{
    private const string PRODUCT = "corvane.coins.800";

    private static readonly string[] PurchaseEvents =
    {
        SdkEvents.PurchaseStarted, SdkEvents.PurchasePending, SdkEvents.PurchaseCanceled, SdkEvents.PurchaseStartFailed,
        SdkEvents.PurchaseVerified, SdkEvents.PurchaseFinished, SdkEvents.PaymentUiStateChanged,
    };

    /// <summary>
    /// Each row holds the button, the event that ends the purchase, the text expected in the
    /// ledger, and the error shown on the sheet. A null ledger text means that no transaction may
    /// be recorded, and a null error means that the sheet must show none.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Buttons() => new()
    {
        { "pay", SdkEvents.PurchaseVerified, "VERIFIED", null },
        { "pay_later", SdkEvents.PurchasePending, "PENDING", null },
        { "decline", SdkEvents.PurchaseCanceled, null, "Payment declined." },
        { "cancel", SdkEvents.PurchaseCanceled, null, null },
    };

    /// <summary>
    /// The sheet shows the server's product and price and pauses the game; its terminal event comes before it is
    /// reported hidden. A decline says so on the sheet before it closes, so it does not read as the player's cancel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public async Task Each_button_of_the_payment_sheet_ends_the_purchase_with_one_terminal_event(string button, string terminal, string? ledgerState, string? sheetSays)
    {
        await using var server = await StartServerAsync();
        using var rig = await SignedInAsync(server, SdkRig.NewFolder("player"));
        var clientId = Guid.NewGuid().ToString("N");

        Assert.True(NuvaroSdkLudix.CanUsePayments());
        Assert.True(NuvaroSdkLudix.StartConsumablePurchase(PRODUCT, clientId));
        rig.WaitForSheet("payment");
        // A second purchase is refused by the return value while the sheet is open. It must raise
        // no event either: PurchaseStartFailed is among the collected events and would break the
        // exact list below.
        Assert.False(NuvaroSdkLudix.StartConsumablePurchase(PRODUCT, Guid.NewGuid().ToString("N")));
        Assert.True(rig.Host.Engine.ScenesSuspended);
        Assert.Contains("Coins x800", rig.Surface.SheetMessage, StringComparison.Ordinal);
        Assert.Contains("$4.99", rig.Surface.SheetMessage, StringComparison.Ordinal);
        rig.Press(button);
        // Four events make a complete purchase: started, shown, the terminal event and hidden.
        // Waiting for the count and not for the terminal event gives the sheet time to report
        // itself hidden.
        Assert.True(rig.RunUntil(() => Purchase(rig).Count == 4), "events: " + string.Join(",", Purchase(rig)));

        Assert.Equal(new[] { SdkEvents.PurchaseStarted, "visible:true", terminal, "visible:false" }, Purchase(rig));
        Assert.Equal(sheetSays == null ? Array.Empty<string>() : new[] { sheetSays }, rig.ErrorsSeen);
        Assert.False(rig.Host.Engine.ScenesSuspended);
        var ended = rig.Events.Single(e => e.Name == terminal).Payload;
        Assert.Equal((PRODUCT, clientId), (SdkRig.Member(ended, "productId"), SdkRig.Member(ended, "clientPurchaseId")));
        // Paying and paying later leave a transaction in the ledger, while declining and canceling
        // leave the account without one.
        var ledger = Ledger(server, rig.Bridge.getUserId()!);
        if (ledgerState == null) Assert.Contains("has no store transactions", ledger, StringComparison.Ordinal);
        else Assert.Contains(ledgerState, ledger, StringComparison.Ordinal);
        if (button != "pay") return;

        // The verification carries the server's record of the order; finishing it closes it for good.
        Assert.Equal(("DIRECT_GAMECENTER", rig.Bridge.getUserId(), "3", "[{\"itemId\":\"100\",\"amount\":800}]"), (
            SdkRig.Member(ended, "authorityMode"), SdkRig.Member(ended, "accountId"), SdkRig.Member(ended, "catalogRevision"), SdkRig.Member(ended, "rewardJson")));
        var key = SdkRig.Member(ended, "transactionKey")!;
        NuvaroSdkLudix.FinishPurchase(key, true);
        rig.WaitForEvent(SdkEvents.PurchaseFinished);
        Assert.Equal("FINALIZED", SdkRig.Member(rig.Events.Single(e => e.Name == SdkEvents.PurchaseFinished).Payload, "finalizationState"));
        Assert.Contains("FINISHED", Ledger(server, rig.Bridge.getUserId()!), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_payment_made_later_and_settled_by_the_operator_is_delivered_after_the_next_ready()
    {
        await using var server = await StartServerAsync();
        var data = SdkRig.NewFolder("player");
        string key;
        using (var rig = await SignedInAsync(server, data))
        {
            Assert.True(NuvaroSdkLudix.StartConsumablePurchase(PRODUCT, Guid.NewGuid().ToString("N")));
            rig.WaitForSheet("payment");
            rig.Press("pay_later");
            rig.WaitForEvent(SdkEvents.PurchasePending);
            key = SdkRig.Member(rig.Events.Single(e => e.Name == SdkEvents.PurchasePending).Payload, "transactionKey")!;
        }
        using (var output = new StringWriter())
        {
            // Settles the payment while no rig is running, so the SDK can only learn of it at its
            // next start. The command takes the transaction key from the pending event, and exit
            // code 0 means that it succeeded.
            Assert.Equal(0, AdminCommandLine.Run(new[] { "payments", "settle", key, "--data", server.Context.Options.DataDirectory }, output, TextWriter.Null));
        }

        using (var rig = new SdkRig(SdkRig.EndpointOf(server), data))
        {
            rig.Start();
            rig.WaitForEvent(SdkEvents.PurchaseVerified);
            var names = rig.Names.ToList();
            // Never before the start's first cloud merge and its ready.
            Assert.True(names.IndexOf(SdkEvents.BootstrapReady) < names.IndexOf(SdkEvents.PurchaseVerified), string.Join(",", names));
            var verified = rig.Events.Single(e => e.Name == SdkEvents.PurchaseVerified).Payload;
            Assert.Equal((key, "[{\"itemId\":\"100\",\"amount\":800}]"), (SdkRig.Member(verified, "transactionKey"), SdkRig.Member(verified, "rewardJson")));
            NuvaroSdkLudix.FinishPurchase(key, true);
            rig.WaitForEvent(SdkEvents.PurchaseFinished);
            Assert.Contains("FINISHED", Ledger(server, rig.Bridge.getUserId()!), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_transaction_finished_as_not_delivered_is_delivered_again_with_growing_waits_until_it_is_finished()
    {
        await using var server = await StartServerAsync();
        var first = TimeSpan.FromMilliseconds(250);
        // Short delays keep the test quick. The maximum of 2 seconds also sets how long the check
        // for silence at the end has to last.
        using var rig = await SignedInAsync(server, SdkRig.NewFolder("player"), o => o with { RedeliveryDelay = first, MaximumRedeliveryDelay = TimeSpan.FromSeconds(2) });
        Assert.True(NuvaroSdkLudix.StartConsumablePurchase(PRODUCT, Guid.NewGuid().ToString("N")));
        rig.WaitForSheet("payment");
        rig.Press("pay");
        rig.WaitForEvent(SdkEvents.PurchaseVerified);
        var key = SdkRig.Member(rig.Events.Single(e => e.Name == SdkEvents.PurchaseVerified).Payload, "transactionKey")!;

        var deliveries = new List<DateTime>();
        // Starts at 1 because the first delivery was already awaited above. The list therefore
        // begins with the second delivery, the first one that follows a refusal.
        var seen = 1;
        NuvaroSdkLudix.FinishPurchase(key, false);
        Assert.True(rig.RunUntil(() =>
        {
            var count = rig.Events.Count(e => e.Name == SdkEvents.PurchaseVerified);
            // Looks at every delivery since the last poll, notes its time and refuses it again.
            // Each refusal is what brings the next delivery, so without it the count would not
            // reach 3.
            for (; seen < count; seen++)
            {
                deliveries.Add(DateTime.UtcNow);
                NuvaroSdkLudix.FinishPurchase(key, false);
            }
            return deliveries.Count == 3;
        }, 20), "deliveries: " + deliveries.Count);
        Assert.All(rig.Events.Where(e => e.Name == SdkEvents.PurchaseVerified), e => Assert.Equal(key, SdkRig.Member(e.Payload, "transactionKey")));
        // The waits between deliveries double (less a little for the frame loop that observes them).
        Assert.True(deliveries[1] - deliveries[0] >= first - TimeSpan.FromMilliseconds(60), $"{deliveries[1] - deliveries[0]}");
        // Both checks are lower bounds with 60 ms of slack: the first gap must be at least 250 -
        // 60 = 190 ms and the second at least 500 - 60 = 440 ms. A slow machine can only lengthen
        // the gaps, so it does not fail them.
        Assert.True(deliveries[2] - deliveries[1] >= first * 2 - TimeSpan.FromMilliseconds(60), $"{deliveries[2] - deliveries[1]}");
        Assert.Contains("VERIFIED", Ledger(server, rig.Bridge.getUserId()!), StringComparison.Ordinal);

        NuvaroSdkLudix.FinishPurchase(key, true);
        // The state is part of the condition, so a PurchaseFinished event with another
        // finalizationState does not end the wait.
        Assert.True(rig.RunUntil(() => rig.Events.Any(e => e.Name == SdkEvents.PurchaseFinished && SdkRig.Member(e.Payload, "finalizationState") == "FINALIZED")));
        var total = rig.Events.Count(e => e.Name == SdkEvents.PurchaseVerified);
        // The condition is never true, so frames run for the full 2.5 seconds. That is longer than
        // the 2 second maximum delay, so a redelivery still scheduled from the last refusal would
        // show up in the count.
        rig.RunUntil(() => false, 2.5);
        Assert.Equal(total, rig.Events.Count(e => e.Name == SdkEvents.PurchaseVerified));
        Assert.Contains("FINISHED", Ledger(server, rig.Bridge.getUserId()!), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_purchase_the_guest_left_undelivered_is_delivered_again_once_the_guest_has_a_name()
    {
        await using var server = await StartServerAsync();
        // Longer than the sheet takes, so the guest's own next delivery would come only after its session is gone.
        var wait = TimeSpan.FromSeconds(3);
        // With the delay and its maximum both at 3 seconds, the wait does not grow. The steps up
        // to the upgrade's result have to fit within it.
        using var rig = await SignedInAsync(server, SdkRig.NewFolder("player"), o => o with { RedeliveryDelay = wait, MaximumRedeliveryDelay = wait });
        Assert.True(NuvaroSdkLudix.StartConsumablePurchase(PRODUCT, Guid.NewGuid().ToString("N")));
        rig.WaitForSheet("payment");
        rig.Press("pay");
        rig.WaitForEvent(SdkEvents.PurchaseVerified);
        var key = SdkRig.Member(rig.Events.Single(e => e.Name == SdkEvents.PurchaseVerified).Payload, "transactionKey")!;
        NuvaroSdkLudix.FinishPurchase(key, false);

        NuvaroSdkLudix.UpgradeGuest();
        rig.WaitForSheet("save_progress");
        rig.Fill("name", "Buyer");
        rig.Fill("password", "password-for-buyer");
        rig.Press("save_progress");
        rig.WaitForEvent(SdkEvents.GuestUpgradeResult);
        // Still one delivery when the upgrade is done, so the second one below comes after the
        // account got its name.
        Assert.Single(rig.Events, e => e.Name == SdkEvents.PurchaseVerified);

        Assert.True(rig.RunUntil(() => rig.Events.Count(e => e.Name == SdkEvents.PurchaseVerified) == 2, 15), "the purchase was not delivered again");
        Assert.Equal(key, SdkRig.Member(rig.Events.Last(e => e.Name == SdkEvents.PurchaseVerified).Payload, "transactionKey"));
        NuvaroSdkLudix.FinishPurchase(key, true);
        Assert.True(rig.RunUntil(() => rig.Events.Any(e => e.Name == SdkEvents.PurchaseFinished && SdkRig.Member(e.Payload, "finalizationState") == "FINALIZED")));
    }

    private static async Task<HostServer> StartServerAsync()
    {
        var server = await SdkRig.StartServerAsync(SdkRig.NewFolder("services"));
        // The catalog has to be published before a purchase starts, as the sheet takes the
        // product's name and price from the server.
        StoreCatalogs.Publish(server, 3);
        return server;
    }

    /// <summary>A first start through the sheets as a guest who accepts the terms, up to ready.</summary>
    private static Task<SdkRig> SignedInAsync(HostServer server, string data, Func<HostSdkOptions, HostSdkOptions>? tune = null)
    {
        // The optional tune function changes the SDK's options before the start, which the
        // redelivery tests use for their delays. The work runs synchronously and the returned task
        // is already complete, so awaiting it does not move the test to another thread.
        var rig = new SdkRig(SdkRig.EndpointOf(server), data, tune);
        rig.Start();
        rig.WaitForSheet("sign_in");
        rig.Press("guest");
        rig.WaitForSheet("terms");
        rig.Press("accept");
        rig.WaitForEvent(SdkEvents.BootstrapReady);
        return Task.FromResult(rig);
    }

    /// <summary>The purchase events in order, the sheet's visibility as visible:true or visible:false.</summary>
    private static List<string> Purchase(SdkRig rig) => rig.Events
        .Where(e => PurchaseEvents.Contains(e.Name))
        .Select(e => e.Name == SdkEvents.PaymentUiStateChanged ? "visible:" + SdkRig.Member(e.Payload, "visible")!.ToLowerInvariant() : e.Name)
        .ToList();

    private static string Ledger(HostServer server, string accountId)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // A non-zero exit code fails the test here, so callers compare only the text of a ledger
        // that was really read.
        Assert.Equal(0, AdminCommandLine.Run(new[] { "ledger", accountId, "--data", server.Context.Options.DataDirectory }, output, error));
        return output.ToString();
    }
}
