/*
 * Runs verified-purchase payloads through PurchaseFlow.OnVerified and checks the coins, the intent
 * records, the messages and the finish calls that follow. A test usually buys through the rig to
 * get an intent id, then delivers a transaction for that id one or more times. PurchaseRig.Kill
 * restarts the game from its save file, so an assertion made after it reads what reached the disk,
 * not what was in memory. Coins and account records are static game state, which is why the class
 * belongs to the engine collection and does not run beside its other tests.
 */
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Ludix.Diagnostics;
using NuvaroSDK.Host;
using static Corvane.Tests.SDK.Purchases.PurchaseRig;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>Verified transactions delivered on real coins and account records, each one finished exactly once.</summary>
[Collection(EngineCollection.Name)]
public sealed class PurchaseDeliveryTests
{
    /// <summary>
    /// The intent's snapshot is 100 coins at revision 7 in each row. With a revision the server's
    /// amount replaces the snapshot, so 150 grants 150; without one it is added, so 5 grants 105.
    /// An issue is kept when either the amount or the revision differs, but not when the record
    /// names no reward and the snapshot is used.
    /// </summary>
    public static TheoryData<string, int?, int?, int, bool> Grants => new()
    {
        // name, server's coins, server's revision, coins granted, purchase issue kept
        { "the server's record agrees with the snapshot", 100, 7, 100, false },
        { "the server sold more than this install showed", 150, 7, 150, true },
        { "the same rewards from another revision", 100, 8, 100, true },
        { "no record of the order: snapshot plus the server's extra", 5, null, 105, false },
        { "no record and no extra: the snapshot alone", null, null, 100, false },
        { "a record naming no usable reward: the snapshot", null, 8, 100, false },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void What_is_granted_follows_the_servers_record_of_the_order(string name, int? serverCoins, int? revision, int granted, bool issue)
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy(Product(coins: 100, revision: 7));

        rig.Flow.OnVerified(Verified("tx-1", id, coins: serverCoins, revision: revision));

        Assert.True(before + granted == Coins, name);
        Assert.Equal(("tx-1", true), Assert.Single(rig.Sdk.Finishes));
        Assert.Equal(issue, rig.Account.FindPurchaseIssue("tx-1") != null);
        Assert.Equal(issue, rig.Log.Messages(LogLevel.Warning).Any(m => m.Contains("purchase_reward_mismatch", StringComparison.Ordinal)));
        // The same facts are checked again after a restart, because a grant held only in memory
        // would pass the assertions above.
        rig.Kill();
        Assert.Equal(before + granted, Coins);
        Assert.Equal(PurchaseIntentRecord.COMPLETED, rig.Intent(id)!.Status);
        Assert.Equal(issue, rig.Account.FindPurchaseIssue("tx-1") != null);
    }

    [Fact]
    public void A_purchase_whose_intent_a_sign_out_cleared_is_delivered_to_the_account_the_ledger_names()
    {
        using var rig = new PurchaseRig();
        var id = rig.Buy();
        // Clearing and saving before the kill removes the intent from disk too, so the id below
        // matches no record and only the ledger account can name the owner.
        SaveController.ClearAccountData();
        Assert.True(SaveController.SaveTransactional());
        rig.Kill();
        // Read after the restart, so the baseline is the balance of the cleared save.
        var before = Coins;

        // Without the ledger's account the owner is unknown: kept for later, the player told once.
        rig.Flow.OnVerified(Verified("tx-1", id, account: ""));
        rig.Flow.OnVerified(Verified("tx-1", id, account: ""));
        Assert.Equal(new[] { ("tx-1", false), ("tx-1", false) }, rig.Sdk.Finishes);
        Assert.Equal(new[] { HostCopy.PurchaseVerifying }, rig.Messages);
        // Both deliveries count as attempts on one issue record, although the player got a single
        // message.
        Assert.Equal(2, rig.Account.FindPurchaseIssue("tx-1")!.Attempts);

        // A ledger account other than the signed-in one must not be paid here, even though no
        // intent contradicts it.
        rig.Flow.OnVerified(Verified("tx-1", id, account: "acct-b"));
        Assert.Equal(before, Coins);

        rig.Flow.OnVerified(Verified("tx-1", id));
        Assert.Equal(before + 100, Coins);
        Assert.Equal(("tx-1", true), rig.Sdk.Finishes[^1]);
        // A successful delivery removes the issue that the earlier attempts left, and the restart
        // below shows that the removal was saved.
        Assert.Null(rig.Account.FindPurchaseIssue("tx-1"));
        Assert.Equal("Purchase complete. Coins +100", rig.Messages[^1]);

        rig.Kill();
        Assert.Equal(before + 100, Coins);
        Assert.Null(rig.Account.FindPurchaseIssue("tx-1"));
    }

    [Fact]
    public void A_transaction_granted_before_its_finish_was_lost_is_finished_as_handled_without_a_second_grant()
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy();
        // The process dies inside the finish call: the grant is on disk, the finish and the intent's completion are not.
        rig.Sdk.OnFinish = (_, _) => false;
        // The fake returns without recording this finish, so the finishes asserted at the end come
        // from the two later deliveries.
        rig.Flow.OnVerified(Verified("tx-1", id));
        rig.Kill();
        rig.Sdk.OnFinish = null;
        Assert.Equal(before + 100, Coins);
        Assert.Equal(PurchaseIntentRecord.COMPLETED, rig.Intent(id)!.Status);

        // The key is already among the processed transactions, so each repeat is finished as
        // handled and the balance stays at before + 100.
        rig.Flow.OnVerified(Verified("tx-1", id));
        rig.Flow.OnVerified(Verified("tx-1", id));

        Assert.Equal(before + 100, Coins);
        Assert.Equal(new[] { ("tx-1", true), ("tx-1", true) }, rig.Sdk.Finishes);
        Assert.Equal(new[] { "Purchase complete. Coins +100" }, rig.Messages);
    }

    [Fact]
    public void An_intent_left_open_by_a_crash_after_the_grant_is_closed_when_the_transaction_comes_again()
    {
        using var rig = new PurchaseRig();
        var id = rig.Buy();
        rig.Flow.OnVerified(Verified("tx-1", id));
        // As if the write that completed the intent never happened.
        var intent = rig.Intent(id)!;
        // Only the status is turned back. The processed key stays in the save, so the next
        // delivery takes the already-delivered path and has to close the intent there.
        intent.Status = PurchaseIntentRecord.ORDERED;
        Assert.True(SaveController.SaveTransactional());
        rig.Kill();

        rig.Flow.OnVerified(Verified("tx-1", id));
        // Restarting before the assertions proves the closing was written to disk. An intent left
        // open would still be found as the product's pending one.
        rig.Kill();

        Assert.Equal(PurchaseIntentRecord.COMPLETED, rig.Intent(id)!.Status);
        Assert.Null(rig.Account.FindPendingIntent("coins.small"));
    }

    [Fact]
    public void Transactions_that_must_not_be_delivered_are_finished_unhandled_and_grant_nothing()
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy();
        rig.Flow.OnVerified(Verified("tx-1", id, authority: "CLIENT_TRUSTED"));
        Assert.Equal(HostCopy.PurchaseFailed, rig.Messages[^1]);
        rig.Messages.Clear();

        // The intent now holds tx-0, so tx-1 conflicts with it. Unlike the wrong authority above,
        // this is finished unhandled without telling the player.
        rig.Intent(id)!.TransactionKey = "tx-0";
        rig.Flow.OnVerified(Verified("tx-1", id));
        rig.Flow.OnVerified("{not json");
        // A numeric key counts as missing. Neither this payload nor the broken JSON gives a key to
        // finish, so the list below holds only the two tx-1 entries.
        rig.Flow.OnVerified(Payload(("transactionKey", 5), ("clientPurchaseId", id)));

        Assert.Equal(before, Coins);
        Assert.Equal(new[] { ("tx-1", false), ("tx-1", false) }, rig.Sdk.Finishes);
        Assert.Empty(rig.Messages);
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m.Contains("purchase_verified_payload_invalid", StringComparison.Ordinal));
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m.Contains("purchase_verified_missing_key", StringComparison.Ordinal));
        Assert.Single(rig.Tracked("conflicting_transaction"));
    }

    [Fact]
    public void A_snapshot_intent_without_its_snapshot_has_no_shipping_rule_while_an_old_intent_uses_the_product_table()
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy(Product("coins.old"));
        // The intent keeps its snapshot version but loses its rewards, and the server sends none
        // either, so there is nothing to grant from.
        rig.Intent(id)!.GrantRewardsJson = "";

        rig.Flow.OnVerified(Verified("tx-1", id, "coins.old", coins: null, revision: null));
        Assert.Equal((before, HostCopy.PurchaseFailed), (Coins, rig.Messages[^1]));
        Assert.Equal(("tx-1", false), rig.Sdk.Finishes[^1]);
        // The key is bound to the intent even though nothing was granted, so a later delivery of
        // tx-1 still matches it.
        Assert.Equal(("tx-1", PurchaseIntentRecord.PENDING), (rig.Intent(id)!.TransactionKey, rig.Intent(id)!.Status));

        // Version 0 allows the fallback to the product table, which gives 70 coins for coins.old.
        rig.Intent(id)!.SnapshotVersion = 0;
        rig.Flow.OnVerified(Verified("tx-1", id, "coins.old", coins: null, revision: null));
        Assert.Equal(before + 70, Coins);
        Assert.Equal(("tx-1", true), rig.Sdk.Finishes[^1]);
    }

    [Fact]
    public void A_grant_that_fails_leaves_the_intent_waiting_and_the_next_delivery_grants_it()
    {
        using var rig = new PurchaseRig();
        var id = rig.Buy();
        // Only 10 coins of room are left, so adding 100 would overflow an int. The grant must fail
        // as a whole, leaving the balance as it was.
        CurrencyController.Set(CurrencyType.Coins, int.MaxValue - 10);

        rig.Flow.OnVerified(Verified("tx-1", id));
        Assert.Equal((int.MaxValue - 10, HostCopy.PurchaseFailed), (Coins, rig.Messages[^1]));
        Assert.Equal(("tx-1", false), rig.Sdk.Finishes[^1]);
        // The intent is left open and the transaction unhandled, which is what lets the second
        // delivery grant it once there is room.
        Assert.Equal(PurchaseIntentRecord.ORDERED, rig.Intent(id)!.Status);
        Assert.False(rig.Flow.IsFlowActive);
        Assert.Contains("\"error_code\":\"Overflow\"", rig.Tracked("failed").Single(), StringComparison.Ordinal);

        CurrencyController.Set(CurrencyType.Coins, 0);
        rig.Flow.OnVerified(Verified("tx-1", id));
        Assert.Equal(100, Coins);
        Assert.Equal(("tx-1", true), rig.Sdk.Finishes[^1]);
    }

    [Fact]
    public void A_failed_grant_of_an_older_purchase_leaves_the_running_purchase_writing_to_its_own_record()
    {
        using var rig = new PurchaseRig();
        var older = rig.Buy();
        // The first flow ends by its answer timeout but keeps its intent; without this wait the
        // second purchase would be refused as busy.
        rig.Advance(PurchaseFlow.NoResponseSeconds);
        var running = rig.Buy();
        CurrencyController.Set(CurrencyType.Coins, int.MaxValue - 10);

        // The failed grant puts the intents back as it found them, as copies.
        rig.Flow.OnVerified(Verified("tx-old", older));
        // If the flow still held the record from before the rollback, N-2 would be written to an
        // object no longer in the save and would be gone after the kill.
        rig.Flow.OnStarted(Payload(("productId", "coins.small"), ("orderNo", "N-2"), ("clientPurchaseId", running)));
        rig.Kill();

        Assert.Equal((PurchaseIntentRecord.ORDERED, "N-2"), (rig.Intent(running)!.Status, rig.Intent(running)!.OrderNo));
        Assert.Equal(("tx-old", PurchaseIntentRecord.ORDERED), (rig.Intent(older)!.TransactionKey, rig.Intent(older)!.Status));
    }

    [Fact]
    public void A_finish_call_that_throws_is_reported_and_the_grant_stays()
    {
        using var rig = new PurchaseRig();
        var before = Coins;
        var id = rig.Buy();
        rig.Sdk.ThrowOnFinish = true;

        rig.Flow.OnVerified(Verified("tx-1", id));

        Assert.Equal(before + 100, Coins);
        // The log entry is found by the Hash8 form of the transaction key and by the exception's
        // type name.
        Assert.Contains(rig.Log.Messages(LogLevel.Error), m => m.Contains("finish_purchase_failed", StringComparison.Ordinal)
            && m.Contains("\"error_code\":\"IOException\"", StringComparison.Ordinal) && m.Contains(HostJson.Hash8("tx-1"), StringComparison.Ordinal));
    }

    [Fact]
    public void Completing_an_intent_keeps_the_last_fifty_completed_in_list_order_and_every_open_one()
    {
        using var rig = new PurchaseRig();
        var intents = rig.Account.PurchaseIntents!;
        intents.Add(new PurchaseIntentRecord { IntentId = "open-first", Status = PurchaseIntentRecord.ORDERED });
        // Completing the last intent makes 52 completed ones, done-0 to done-50 and last. Keeping
        // 50 drops done-0 and done-1, which leaves 49 of the done ones plus last. The ordered and
        // failed records do not count towards the fifty.
        for (var i = 0; i < 51; i++) intents.Add(new PurchaseIntentRecord { IntentId = "done-" + i, Status = PurchaseIntentRecord.COMPLETED });
        intents.Add(new PurchaseIntentRecord { IntentId = "failed", Status = PurchaseIntentRecord.FAILED });
        var last = new PurchaseIntentRecord { IntentId = "last", Status = PurchaseIntentRecord.ORDERED };
        intents.Add(last);

        rig.Flow.Store.Complete(last);
        rig.Kill();

        var ids = rig.Account.PurchaseIntents!.Select(i => i.IntentId).ToList();
        Assert.Equal(["open-first", .. Enumerable.Range(2, 49).Select(i => "done-" + i), "failed", "last"], ids);
    }
}
