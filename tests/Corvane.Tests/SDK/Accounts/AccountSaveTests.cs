/*
 * Checks the purchase and redeem records kept for an account, first as a plain object in memory
 * and then through the save file. The first class builds an AccountSave by hand, fills its lists
 * and asks its lookups, so order in a list and empty keys can be set exactly. The second goes
 * through SaveController and HostAccountData, where a save must be loaded before there are
 * records, and changes must be saved before a restart to be seen after it.
 */
using Corvane.Modules.Save;
using Corvane.Tests.Save;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

public sealed class AccountSaveTests
{
    [Fact]
    public void Processed_keys_ignore_empty_keys_and_are_held_once()
    {
        // Starting from null shows that a refused key does not even create the list; the first
        // usable key does.
        var account = new AccountSave { ProcessedTransactions = null };

        account.AddTransaction("");
        account.AddTransaction(null);
        Assert.Null(account.ProcessedTransactions);
        account.AddTransaction("tx-1");
        account.AddTransaction("tx-1");
        // Redeem keys are held apart from transaction keys, so the same text here adds nothing to
        // ProcessedTransactions.
        account.AddRedeem("tx-1");

        Assert.Equal(new[] { "tx-1" }, account.ProcessedTransactions);
        Assert.True(account.HasTransaction("tx-1"));
        // Keys are compared with regard to case.
        Assert.False(account.HasTransaction("TX-1"));
        Assert.False(account.HasTransaction(""));
        Assert.True(account.HasRedeem("tx-1"));
        Assert.False(account.HasRedeem(null));
    }

    [Fact]
    public void The_21st_purchase_issue_drops_the_one_first_seen_earliest_and_a_known_key_only_counts_an_attempt()
    {
        var account = new AccountSave();
        // Fills the list to its limit of 20. Records 3 and 7 share the earliest time, 10, while
        // the others run from 100 to 119, so neither the oldest position nor a unique time decides
        // what is dropped.
        for (var i = 0; i < 20; i++)
            account.RecordPurchaseIssue("tx-" + i, "p", "g", "a", i is 3 or 7 ? 10 : 100 + i);

        // With the list full, a known key must not push anything out. Attempts goes from 1 to 2,
        // while the product "p" and first-seen time 10 stay, and "other" and 999 are ignored.
        var again = account.RecordPurchaseIssue("tx-3", "other", null, null, 999)!;
        Assert.Equal((2, "p", 10L), (again.Attempts, again.ProductId, again.FirstSeenAtUnixMs));

        // This is the 21st key, so one record has to go. A null product is stored as an empty
        // string.
        var added = account.RecordPurchaseIssue("tx-new", null, null, null, 500)!;
        Assert.Equal(("", 1), (added.ProductId, added.Attempts));
        Assert.Equal(20, account.PurchaseIssues!.Count);
        Assert.Null(account.FindPurchaseIssue("tx-3")); // the first of the two seen at 10
        Assert.NotNull(account.FindPurchaseIssue("tx-7"));
        Assert.Null(account.RecordPurchaseIssue("", "p", "g", "a", 1));

        // The result tells whether a record was removed, so a second clear of the same key gives
        // false.
        Assert.True(account.ClearPurchaseIssue("tx-7"));
        Assert.False(account.ClearPurchaseIssue("tx-7"));
        Assert.Null(account.FindPurchaseIssue(""));
    }

    [Fact]
    public void Receipts_are_found_by_their_transaction_key()
    {
        var account = new AccountSave();
        // Two records under one key: the lookup takes the first in list order, so the later
        // GRANTED record is not the one returned.
        account.RedeemReceipts!.Add(new RedeemReceiptRecord { TransactionKey = "r1", Status = "RECEIVED" });
        account.RedeemReceipts.Add(new RedeemReceiptRecord { TransactionKey = "r1", Status = "GRANTED" });

        Assert.Equal("RECEIVED", account.FindReceipt("r1")!.Status);
        Assert.Null(account.FindReceipt(""));
        Assert.Null(account.FindReceipt("r2"));
    }

    /// <summary>
    /// The defaults describe an open intent for "gems" and "acc" that carries no transaction key or
    /// order number; each case overrides only the fields it is about.
    /// </summary>
    private static PurchaseIntentRecord Intent(string id, string product = "gems", string account = "acc", string status = "PENDING",
        string tx = "", int snapshot = 0, string order = "", string google = "", long created = 0) => new()
        {
            IntentId = id,
            ProductId = product,
            AccountId = account,
            Status = status,
            TransactionKey = tx,
            SnapshotVersion = snapshot,
            OrderNo = order,
            GoogleOrderId = google,
            CreatedAtUnixMs = created,
        };

    // intents present, then the lookup: account, client id, transaction key, order no, google order id; the id found or ""
    public static TheoryData<string, string, string, string, string, string, string> IntentLookups => new()
    {
        { "bare", "acc", "bare", "", "", "", "bare" },
        { "bare", "acc", "other", "", "", "", "" }, // a client id never falls back to an identifier-less intent
        { "bare", "", "", "", "", "", "" },
        { "bare", "acc", "", "", "", "", "bare" },
        { "bare,bare2", "acc", "", "", "", "", "" }, // two identifier-less candidates: no guess
        { "bare,wrongAccount,closed,otherProduct", "acc", "", "", "", "", "bare" },
        { "tx,bare", "acc", "", "t-1", "", "", "tx" },
        { "tx", "acc", "", "t-2", "", "", "" },
        { "snapshot,bare", "acc", "", "", "o-1", "", "bare" }, // a new intent without its key is skipped, not guessed
        { "order,google", "acc", "", "", "o-1", "", "order" },
        { "order,google", "acc", "", "", "", "g-1", "google" },
        { "ordered", "acc", "", "", "", "", "ordered" },
    };

    [Theory]
    [MemberData(nameof(IntentLookups))]
    public void A_delivery_finds_the_intent_its_strongest_identifier_names(string present, string accountId, string clientId, string tx, string order, string google, string expected)
    {
        var all = new Dictionary<string, PurchaseIntentRecord>
        {
            ["bare"] = Intent("bare"),
            ["bare2"] = Intent("bare2"),
            ["wrongAccount"] = Intent("wrongAccount", account: "other"),
            ["closed"] = Intent("closed", status: "COMPLETED"),
            ["otherProduct"] = Intent("otherProduct", product: "coins"),
            ["tx"] = Intent("tx", tx: "t-1"),
            ["snapshot"] = Intent("snapshot", snapshot: 1, order: "o-1"),
            ["order"] = Intent("order", order: "o-1"),
            ["google"] = Intent("google", google: "g-1"),
            ["ordered"] = Intent("ordered", status: "ORDERED"),
        };
        var account = new AccountSave();
        foreach (var id in present.Split(',')) account.PurchaseIntents!.Add(all[id]);

        // The product is "gems" in each row. For "snapshot,bare" with order o-1, the snapshot
        // intent has that order but version 1 and no transaction key, so it is passed over and
        // "bare" is found; the "order" intent, with version 0, does match o-1.
        var found = account.FindPurchaseIntent("gems", accountId, clientId, tx, order, google);

        Assert.Equal(expected, found?.IntentId ?? "");
    }

    [Fact]
    public void The_pending_intent_is_the_newest_open_one()
    {
        var account = new AccountSave();
        Assert.Null(account.FindPendingIntent("gems"));
        account.PurchaseIntents!.Add(Intent("old", created: 5));
        account.PurchaseIntents.Add(Intent("done", status: "COMPLETED", created: 50));
        account.PurchaseIntents.Add(Intent("new", status: "ORDERED", created: 9));
        account.PurchaseIntents.Add(Intent("tie", created: 9));
        account.PurchaseIntents.Add(Intent("other", product: "coins", created: 99));

        // "done" (50) is closed and "other" (99) is for another product, so 9 is the newest time
        // left. "new" and "tie" both have it, and the one earlier in the list wins.
        Assert.Equal("new", account.FindPendingIntent("gems")!.IntentId);
        // Index 2 is "new". Once DROPPED it no longer counts as open, which leaves "tie" ahead of
        // "old" with its 5.
        account.PurchaseIntents[2].Status = "DROPPED";
        Assert.Equal("tie", account.FindPendingIntent("gems")!.IntentId);
    }
}

/// <summary>
/// SaveController and HostAccountData are static, so these tests share a collection with the other
/// engine tests and do not run in parallel with them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AccountSaveFileTests
{
    [Fact]
    public void The_account_records_survive_a_restart_in_their_stored_order_and_sign_out_clears_them()
    {
        using var folder = new SaveFolder();
        SaveController.Load(0f);
        var account = HostAccountData.Get()!;
        account.NoAdsOwned = true;
        account.AddTransaction("tx-1");
        account.RecordPurchaseIssue("tx-2", "p", "g", "a", 42);
        account.PurchaseIntents!.Add(new PurchaseIntentRecord { IntentId = "i1", Status = "ORDERED" });
        Assert.True(SaveController.Save(forceSave: true));

        folder.Restart();
        var loaded = HostAccountData.Get()!;

        // A different instance proves that the values below were read back and are not the object
        // filled above.
        Assert.NotSame(account, loaded);
        Assert.True(loaded.NoAdsOwned);
        Assert.True(loaded.HasTransaction("tx-1"));
        Assert.Equal(42, loaded.FindPurchaseIssue("tx-2")!.FirstSeenAtUnixMs);
        Assert.Equal("ORDERED", loaded.PurchaseIntents![0].Status);
        var json = Ludix.Serialization.FieldJson.ToJson(loaded);
        // Pins field names and their order in the stored text, so renaming or moving a field of
        // the record fails here.
        Assert.StartsWith("{\"NoAdsOwned\":true,\"LastRewardAtUnixMs\":0,\"LastCloudSnapshotSavedAt\":0,\"ProcessedTransactions\":[\"tx-1\"],\"ProcessedRedeems\":[],\"RedeemReceipts\":[],\"PurchaseIntents\":[{\"SnapshotVersion\":0,", json);
        Assert.Contains("\"PurchaseIssues\":[{\"TransactionKey\":\"tx-2\",\"ProductId\":\"p\",\"GoogleOrderId\":\"g\",\"AccountId\":\"a\",\"FirstSeenAtUnixMs\":42,\"Attempts\":1}]}", json);

        // No separate save follows, so the missing key after the restart shows that the clearing
        // itself reached the file.
        Assert.True(HostAccountData.ClearAccountDataAndSave());
        folder.Restart();
        Assert.False(HostAccountData.Get()!.HasTransaction("tx-1"));
    }

    [Fact]
    public void Without_a_loaded_save_there_are_no_account_records_and_clearing_reports_failure()
    {
        using var folder = new SaveFolder();

        // SaveController.Load has not been called here, which is why Get gives null.
        Assert.Null(HostAccountData.Get());
        Assert.False(HostAccountData.ClearAccountDataAndSave());
    }
}
