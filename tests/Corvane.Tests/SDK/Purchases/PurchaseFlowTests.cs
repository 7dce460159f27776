/*
 * Drives a real PurchaseFlow through PurchaseRig, which supplies a fake SDK, a save file in a
 * temporary folder and a clock that moves only when a test advances it. Each test builds its own
 * rig, starts a purchase, feeds SDK events to the flow as JSON payloads and then checks messages,
 * stored intents, coins and logged results. Timers run only inside rig.Advance, which moves the
 * clock and ticks the flow once. The rig resets and reloads static game state, so these tests rely
 * on the shared collection to keep them from running in parallel with others in it.
 */
using NuvaroSDK.Host;
using static Corvane.Tests.SDK.Purchases.PurchaseRig;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>Starting a purchase, the events of the running flow and its timers, on a manual real-time clock.</summary>
[Collection(EngineCollection.Name)]
public sealed class PurchaseFlowTests
{
    /// <summary>
    /// The situation names are keys into the switch of the test below. A name without a case there
    /// would leave the setup healthy, so the purchase would start and the test would fail.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no product", HostCopy.PurchaseStartFailed },
        { "not ready", HostCopy.NotReady },
        { "signed out", HostCopy.NotSignedIn },
        { "busy", HostCopy.PurchaseBusy },
        { "no payments", HostCopy.PurchaseStartFailed },
        { "intent not saved", HostCopy.PurchaseStartFailed },
        { "sdk refuses", HostCopy.PurchaseStartFailed },
        { "sdk throws", HostCopy.PurchaseStartFailed },
    };

    /// <summary>
    /// Each case breaks one precondition of an otherwise startable purchase, then checks the
    /// message, the stored intents, the flow and how far the call got.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_start_says_why_and_leaves_no_intent_or_flow_behind(string situation, string message)
    {
        using var rig = new PurchaseRig();
        var product = Product();
        var startsBefore = 0;
        switch (situation)
        {
            case "no product": product = new StoreProductViewModel(); break;
            case "not ready": rig.Sdk.IsReady = false; break;
            // The fake derives IsSignedIn from the length of UserId, so an empty id is what signs
            // the player out.
            case "signed out": rig.Sdk.UserId = ""; break;
            case "busy": rig.Buy(); startsBefore = 1; break;
            case "no payments": rig.Sdk.Payments = false; break;
            // The rig's save delegate then answers false without touching the file, which fails
            // the intent write before the SDK is reached.
            case "intent not saved": rig.SaveWorks = false; break;
            case "sdk refuses": rig.Sdk.StartAnswer = false; break;
            // A null answer makes the fake throw InvalidOperationException instead of returning.
            case "sdk throws": rig.Sdk.StartAnswer = null; break;
        }
        // Counted after the setup, because the busy case already holds the intent of its first
        // purchase and that one must survive.
        var intentsBefore = rig.Account.PurchaseIntents!.Count;

        Assert.False(rig.Flow.StartPurchase(product));

        Assert.Equal(message, rig.Messages[^1]);
        Assert.Equal(intentsBefore, rig.Account.PurchaseIntents!.Count);
        Assert.Equal(situation == "busy", rig.Flow.IsFlowActive);
        // The fake records a start before it answers or throws, so a refusal and an exception both
        // count as one call. The busy case expects 1 + 0, its first purchase only, and the
        // situations stopped earlier expect 0.
        var reachedSdk = situation is "sdk refuses" or "sdk throws" ? 1 : 0;
        Assert.Equal(startsBefore + reachedSdk, rig.Sdk.Starts.Count);
        if (reachedSdk == 1)
        {
            // A refusal is reported as the error it stands for, the SDK not being initialised.
            Assert.Contains(rig.Log.Messages(Ludix.Diagnostics.LogLevel.Error), m => m.Contains("purchase_start_failed", StringComparison.Ordinal)
                && m.Contains("\"error_code\":\"InvalidOperationException\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_started_purchase_is_on_disk_before_the_sdk_is_asked_and_carries_what_the_player_saw()
    {
        using var rig = new PurchaseRig();
        var sdk = rig.Sdk;
        // Coins, revision and slot differ from the defaults of Product (100, 7, slot_1), so an
        // intent filled from anything but this product would show.
        var id = rig.Buy(Product("coins.big", coins: 800, revision: 9, slot: "slot_2"));
        // The restart drops everything in memory, so the intent read next can only have come from
        // the save file.
        rig.Kill();
        var intent = Assert.Single(rig.Account.PurchaseIntents!);

        Assert.Equal(id, intent.IntentId);
        // The account comes from the fake SDK's user and the session generation 3 from the rig's
        // context; the order number is still empty because no started event has arrived.
        Assert.Equal((1, "coins.big", "slot_2", "[{\"itemId\":\"100\",\"amount\":800}]", "0.99", 9, "acct-a", 3, PurchaseIntentRecord.PENDING, ""),
            (intent.SnapshotVersion, intent.ProductId, intent.SlotId, intent.GrantRewardsJson, intent.DisplayPriceUsd, intent.CatalogRevision,
                intent.AccountId, intent.SessionGeneration, intent.Status, intent.OrderNo));
        Assert.Equal(("coins.big", id), sdk.Starts[^1]);
    }

    [Fact]
    public void Events_of_another_purchase_are_ignored_and_the_started_event_orders_the_intent()
    {
        using var rig = new PurchaseRig();
        var id = rig.Buy();

        // Four events that must change nothing: a foreign purchase id, no id, text that is not
        // JSON, and the right id with a product other than the one bought.
        rig.Flow.OnCanceled(Payload(("clientPurchaseId", "someone-else")));
        rig.Flow.OnCanceled(Payload());
        rig.Flow.OnPending("not json");
        rig.Flow.OnStarted(Payload(("productId", "coins.other"), ("orderNo", "N-1"), ("clientPurchaseId", id)));
        Assert.True(rig.Flow.IsFlowActive);
        Assert.Equal(PurchaseIntentRecord.PENDING, rig.Intent(id)!.Status);
        Assert.Empty(rig.Messages);

        rig.Flow.OnStarted(Payload(("productId", "coins.small"), ("orderNo", "N-1"), ("clientPurchaseId", id)));
        // Restarting before the check shows that the order number was saved, not just set in
        // memory.
        rig.Kill();
        Assert.Equal((PurchaseIntentRecord.ORDERED, "N-1"), (rig.Intent(id)!.Status, rig.Intent(id)!.OrderNo));
    }

    [Fact]
    public void A_cancel_removes_the_intent_and_lifts_the_confirming_gate()
    {
        using var rig = new PurchaseRig();
        var first = rig.Buy();
        // A start failure after the game was paused is ambiguous: the flow shows no message, keeps
        // the intent with the error noted on it, and makes the next start wait.
        rig.Flow.OnHostPause(true);
        rig.Flow.OnStartFailed(Payload(("clientPurchaseId", first), ("errorCode", "BILLING_UNAVAILABLE")));

        Assert.Empty(rig.Messages);
        Assert.Equal((1, "BILLING_UNAVAILABLE"), (rig.Intent(first)!.StartFailedCount, rig.Intent(first)!.LastErrorCode));
        Assert.False(rig.Flow.StartPurchase(Product()));
        Assert.Equal(HostCopy.PurchaseConfirmingWait, rig.Messages[^1]);

        rig.Advance(60);
        var second = rig.Buy();
        rig.Flow.OnHostPause(true);
        rig.Flow.OnPaymentUiState(Payload(("visible", true)));
        rig.Flow.OnPaymentUiState(Payload(("visible", false)));
        // One second is past the 0.75 s a hidden sheet is given, so this flow has ended without an
        // answer and the wait applies again.
        rig.Advance(1);
        Assert.False(rig.Flow.StartPurchase(Product()));
        Assert.Equal(HostCopy.PurchaseConfirmingWait, rig.Messages[^1]);

        // The gate does not stop a cancel of a flow that is already running; that cancel opens it.
        rig.Advance(60);
        var third = rig.Buy();
        rig.Flow.OnHostPause(true);
        rig.Flow.OnStartFailed(Payload(("clientPurchaseId", third)));
        Assert.True(rig.Flow.ConfirmingGateUntil > 0);
        rig.Advance(60);
        var fourth = rig.Buy();
        rig.Flow.OnCanceled(Payload(("clientPurchaseId", fourth)));
        Assert.Equal(HostCopy.PurchaseCanceled, rig.Messages[^1]);
        // Only the explicit cancel deletes its intent. The second purchase ended without an
        // answer, so its intent stays.
        Assert.Null(rig.Intent(fourth));
        Assert.NotNull(rig.Intent(second));
        Assert.True(rig.Flow.StartPurchase(Product()));
    }

    /// <summary>
    /// The wait runs 30 s from the pending event: 12 s later 18 s are left, and another 18.1 s
    /// brings it past the end.
    /// </summary>
    [Fact]
    public void A_pending_purchase_tells_its_slot_and_the_seconds_until_the_store_takes_another()
    {
        using var rig = new PurchaseRig();
        var id = rig.Buy(Product(slot: "starter"));
        Assert.False(rig.Flow.TryGetPendingWait(out _, out _));

        Pending(rig, id);
        rig.Advance(12);

        Assert.True(rig.Flow.TryGetPendingWait(out var slot, out var left));
        Assert.Equal(("starter", 18f), (slot, left), (a, b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 0.01f);
        rig.Advance(18.1);
        Assert.False(rig.Flow.TryGetPendingWait(out _, out _));
    }

    /// <summary>What a test does to the flow after the purchase started, and how long the clock then runs.</summary>
    private sealed record TimerCase(string Name, Action<PurchaseRig, string> Script, double RunSeconds, string? EndCode, string? Message);

    /// <summary>
    /// RunSeconds starts after the script, so time advanced there comes on top. The renewed answer
    /// time, for example, is checked 8 + 9.9 = 17.9 s after the purchase started, well past the
    /// plain 10 s limit. A null EndCode means the flow must still be running, and a null Message
    /// that the run must show none.
    /// </summary>
    private static readonly TimerCase[] timerCases =
    [
        new("no answer within 10 s", (_, _) => { }, 10, PurchaseFlow.NO_PAYMENT_RESPONSE, HostCopy.PurchaseFailed),
        new("no answer, 9.9 s", (_, _) => { }, 9.9, null, null),
        new("the started event renews the answer time", (r, id) => { r.Advance(8); Started(r, id); }, 9.9, null, null),
        new("hidden for 0.5 s, shown again", (r, _) => { Ui(r, true); Ui(r, false); r.Advance(0.5); Ui(r, true); }, 0.5, null, null),
        new("hidden for 0.75 s", (r, _) => { Ui(r, true); Ui(r, false); }, 0.75, PurchaseFlow.PAYMENT_UI_CLOSED, HostCopy.PurchaseFailed),
        new("hidden without having been shown", (r, _) => Ui(r, false), 2, null, null),
        new("the sheet pauses the game: no answer is owed", (r, _) => { r.Flow.OnHostPause(true); Ui(r, true); }, 59.9, null, null),
        new("a sheet left open past the flow's 60 s", (r, _) => { r.Flow.OnHostPause(true); Ui(r, true); }, 60, PurchaseFlow.PURCHASE_TIMEOUT, null),
        new("paused, then the sheet closed without an answer", (r, _) => { r.Flow.OnHostPause(true); Ui(r, true); r.Advance(20); Ui(r, false); }, 0.75, PurchaseFlow.PAYMENT_UI_CLOSED, null),
        new("pending: closed sheet and silence no longer count", (r, id) => { Ui(r, true); Pending(r, id); Ui(r, false); }, 29.9, null, HostCopy.PurchasePending),
        new("pending ends 30 s later", (r, id) => { r.Advance(5); Pending(r, id); }, 30, PurchaseFlow.PURCHASE_TIMEOUT, HostCopy.PurchasePending),
        new("a pending finish of this purchase holds it for a day", (r, id) => { Pending(r, id); Finished(r, "", id); }, 86399, null, HostCopy.PurchasePending),
        new("a pending finish of another purchase does not", (r, id) => { Pending(r, id); Finished(r, "tx-older", ""); }, 30, PurchaseFlow.PURCHASE_TIMEOUT, HostCopy.PurchasePending),
    ];

    /// <summary>
    /// Only the names are passed as theory data; the test finds the script again with Single, so a
    /// name must be unique.
    /// </summary>
    public static TheoryData<string> Timers => new(timerCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Timers))]
    public void The_flow_ends_by_the_first_of_its_timers_and_never_grants_or_forgets_the_intent(string name)
    {
        var timer = timerCases.Single(c => c.Name == name);
        using var rig = new PurchaseRig();
        var id = rig.Buy();
        timer.Script(rig, id);
        // Taken after the script, so that just the results logged while the clock runs are
        // counted.
        var before = rig.Tracked("failed").Count() + rig.Tracked("timeout").Count();
        // Drops messages the script caused, except the expected one: the pending text appears
        // during the script and must still be there at the end.
        rig.Messages.RemoveAll(m => m != timer.Message);

        // The clock steps in frames, as the game ticks the flow.
        var left = timer.RunSeconds;
        // The small tolerance stops the loop from taking an extra step for the rounding left over
        // by repeated subtraction.
        while (left > 1e-9)
        {
            var step = Math.Min(0.05, left);
            rig.Advance(step);
            left -= step;
        }

        Assert.Equal(timer.EndCode == null, rig.Flow.IsFlowActive);
        var ends = rig.Tracked("failed").Concat(rig.Tracked("timeout")).ToList();
        Assert.Equal(before + (timer.EndCode == null ? 0 : 1), ends.Count);
        if (timer.EndCode != null) Assert.Contains("\"error_code\":\"" + timer.EndCode + "\"", ends[^1], StringComparison.Ordinal);
        Assert.Equal(timer.Message == null ? Array.Empty<string>() : new[] { timer.Message }, rig.Messages.Distinct());
        // However the flow ended, the intent must remain, since a payment can still be verified
        // later, as the next test shows.
        Assert.NotNull(rig.Intent(id));
        Assert.Empty(rig.Account.ProcessedTransactions!);
    }

    [Fact]
    public void A_pay_after_the_sheet_outlived_the_flow_is_delivered_as_a_late_verification()
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy();
        rig.Flow.OnHostPause(true);
        Ui(rig, true);
        Started(rig, id);
        // 70 s exceeds the flow's 60 s limit, and the earlier pause keeps that timeout silent.
        for (var i = 0; i < 70; i++) rig.Advance(1);
        Assert.False(rig.Flow.IsFlowActive);
        Assert.Empty(rig.Messages);

        rig.Flow.OnVerified(Verified("tx-late", id));
        Ui(rig, false);
        rig.Flow.OnHostPause(false);
        // Gives leftover timers a chance to fire; a second message or finish would break the
        // single-entry checks below.
        rig.Advance(5);

        Assert.Equal(before + 100, Coins);
        Assert.Equal(("tx-late", true), Assert.Single(rig.Sdk.Finishes));
        Assert.Equal(new[] { "Purchase complete. Coins +100" }, rig.Messages);
        Assert.Equal(PurchaseIntentRecord.COMPLETED, rig.Intent(id)!.Status);
        Assert.True(rig.Flow.StartPurchase(Product()));
    }

    private static void Ui(PurchaseRig rig, bool visible) => rig.Flow.OnPaymentUiState(Payload(("visible", visible)));

    /// <summary>
    /// The order number ends in the last two digits of the intent id, so the rig's first purchase
    /// gets N-01. The product is fixed, so this suits only purchases of the default product.
    /// </summary>
    private static void Started(PurchaseRig rig, string id) => rig.Flow.OnStarted(Payload(("productId", "coins.small"), ("orderNo", "N-" + id[^2..]), ("clientPurchaseId", id)));

    private static void Pending(PurchaseRig rig, string id) => rig.Flow.OnPending(Payload(("clientPurchaseId", id)));

    /// <summary>
    /// A caller may leave the key or the id empty. With the running purchase's id the pending
    /// finish extends the wait; with only an unrelated key the 30 s limit stands.
    /// </summary>
    private static void Finished(PurchaseRig rig, string key, string id) =>
        rig.Flow.OnFinished(Payload(("transactionKey", key), ("finalizationState", PurchaseFlow.FINALIZATION_PENDING), ("clientPurchaseId", id)));
}
