using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.Purchases;

/// <summary>
/// The SDK and the server behind it, for random purchase schedules. The server's ledger survives everything; the
/// SDK's events in flight die with the game's process. Paid transactions stay unfinished until the game finishes them
/// as handled, and the SDK sends the signed-in account's unfinished ones again after each ready.
/// </summary>
internal sealed class StoreSimulator(Random random, Func<bool> gameDead, Action die) : IPurchaseSdk
{
    /// <summary>One payment on the server's ledger; the coins are what the server's catalog grants for it.</summary>
    public sealed class Transaction
    {
        public required string Key { get; init; }
        public required string Account { get; init; }
        public required string ProductId { get; init; }
        public required string ClientId { get; init; }
        public required int Coins { get; init; }
        public required int Revision { get; init; }
        public bool Paid { get; set; }
        public bool Finished { get; set; }
        public bool SheetOpen { get; set; }
        public bool Pending { get; set; }
    }

    private int counter;

    public List<Transaction> Ledger { get; } = new();

    public List<(string Name, string Payload)> InFlight { get; } = new();

    public string UserId { get; set; } = "acct-a";

    /// <summary>The next finish that reaches the server is the process's last act.</summary>
    public bool DieAtNextFinish { get; set; }

    public bool IsReady => true;

    public bool IsSignedIn => UserId.Length > 0;

    public string CurrentUserId => UserId;

    public bool CanUsePayments() => true;

    public bool StartConsumablePurchase(string productId, string clientPurchaseId)
    {
        if (random.Next(12) == 0) return false;
        var tx = Order(productId, clientPurchaseId, UserId);
        tx.SheetOpen = true;
        Send("PaymentUiStateChanged", PurchaseRig.Payload(("visible", true)));
        Send("PurchaseStarted", PurchaseRig.Payload(("productId", productId), ("orderNo", "N-" + tx.Key), ("clientPurchaseId", clientPurchaseId)));
        return true;
    }

    public void FinishPurchase(string transactionKey, bool localHandled)
    {
        if (gameDead() || !localHandled) return;
        var tx = Ledger.Find(t => t.Key == transactionKey) ?? throw new InvalidOperationException("finish of an unknown transaction " + transactionKey);
        Assert.True(tx.Paid, "an unpaid transaction was finished");
        tx.Finished = true;
        if (!DieAtNextFinish) return;
        DieAtNextFinish = false;
        die();
    }

    /// <summary>The player answers an open payment sheet: pay, pay later, decline, or the store refusing to start.</summary>
    public void Decide(Transaction tx)
    {
        tx.SheetOpen = false;
        switch (random.Next(5))
        {
            case 0:
            case 1:
                tx.Paid = true;
                Send("PurchaseVerified", Verified(tx));
                break;
            case 2:
                tx.Pending = true;
                Send("PurchasePending", Client(tx));
                break;
            case 3:
                Send("PurchaseCanceled", Client(tx));
                break;
            default:
                Send("PurchaseStartFailed", PurchaseRig.Payload(("clientPurchaseId", tx.ClientId), ("errorCode", "BILLING_ERROR")));
                break;
        }
        Send("PaymentUiStateChanged", PurchaseRig.Payload(("visible", false)));
    }

    /// <summary>A pending payment settles at the store, later.</summary>
    public void Settle(Transaction tx)
    {
        tx.Paid = true;
        Send("PurchaseVerified", Verified(tx));
    }

    /// <summary>The same account pays on another device; this install has no intent for it.</summary>
    public void BuyElsewhere(string productId)
    {
        var tx = Order(productId, "elsewhere" + counter, UserId);
        tx.Paid = true;
    }

    /// <summary>After a ready: every paid, unfinished transaction of the signed-in account comes again.</summary>
    public void Redeliver()
    {
        foreach (var tx in Ledger)
            if (tx.Paid && !tx.Finished && tx.Account == UserId) Send("PurchaseVerified", Verified(tx));
    }

    /// <summary>The SDK's process died: its events in flight are lost and an open sheet charged nothing.</summary>
    public void ProcessDied()
    {
        InFlight.Clear();
        foreach (var tx in Ledger) tx.SheetOpen = false;
    }

    public static string Verified(Transaction tx) => PurchaseRig.Verified(tx.Key, tx.ClientId, tx.ProductId, tx.Coins, tx.Revision, tx.Account,
        orderNo: "N-" + tx.Key);

    private Transaction Order(string productId, string clientId, string account)
    {
        var local = ExactlyOnceTests.LocalCoins(productId);
        // The server's catalog moved on for one product: it now grants more than this install shows.
        var coins = productId == "coins.c" ? local + 50 : local;
        var tx = new Transaction
        {
            Key = "tx-" + (++counter),
            Account = account,
            ProductId = productId,
            ClientId = clientId,
            Coins = coins,
            Revision = productId == "coins.c" ? 8 : 7,
        };
        Ledger.Add(tx);
        return tx;
    }

    private static string Client(Transaction tx) => PurchaseRig.Payload(("clientPurchaseId", tx.ClientId));

    private void Send(string name, string payload) => InFlight.Add((name, payload));
}
