using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// The per-install account records ("nvsdk_host_account"): which purchases and gift codes were already granted, the
/// purchases in flight, the gift-code receipts and the purchases that could not be delivered. The public fields, in
/// this order, are its stored form; a list read as null from an older file is created again when first written.
/// </summary>
public sealed class AccountSave : ISaveObject
{
    public const string SAVE_NAME = "nvsdk_host_account";
    public const int MAX_PURCHASE_ISSUES = 20;

    public bool NoAdsOwned;
    public long LastRewardAtUnixMs;
    public long LastCloudSnapshotSavedAt;
    public List<string>? ProcessedTransactions = new();
    public List<string>? ProcessedRedeems = new();
    public List<RedeemReceiptRecord>? RedeemReceipts = new();
    public List<PurchaseIntentRecord>? PurchaseIntents = new();
    public List<PurchaseIssueRecord>? PurchaseIssues = new();

    public bool HasTransaction(string? key) => Holds(ProcessedTransactions, key);

    public bool HasRedeem(string? key) => Holds(ProcessedRedeems, key);

    public void AddTransaction(string? key) => Append(ref ProcessedTransactions, key);

    public void AddRedeem(string? key) => Append(ref ProcessedRedeems, key);

    /// <summary>
    /// Counts one more failed delivery of a transaction: a known key only raises its attempts, a new one is added
    /// (the earliest-seen record making room once 20 are held). None for an empty key.
    /// </summary>
    public PurchaseIssueRecord? RecordPurchaseIssue(string? transactionKey, string? productId, string? googleOrderId, string? accountId, long nowUnixMs)
    {
        if (string.IsNullOrEmpty(transactionKey)) return null;
        PurchaseIssues ??= new List<PurchaseIssueRecord>();
        var existing = FindPurchaseIssue(transactionKey);
        if (existing != null)
        {
            existing.Attempts++;
            return existing;
        }
        var record = new PurchaseIssueRecord
        {
            TransactionKey = transactionKey,
            ProductId = productId ?? string.Empty,
            GoogleOrderId = googleOrderId ?? string.Empty,
            AccountId = accountId ?? string.Empty,
            FirstSeenAtUnixMs = nowUnixMs,
            Attempts = 1,
        };
        PurchaseIssues.Add(record);
        TrimPurchaseIssues(PurchaseIssues);
        return record;
    }

    public PurchaseIssueRecord? FindPurchaseIssue(string? transactionKey)
    {
        if (string.IsNullOrEmpty(transactionKey) || PurchaseIssues == null) return null;
        foreach (var record in PurchaseIssues)
            if (record != null && string.Equals(record.TransactionKey, transactionKey, StringComparison.Ordinal)) return record;
        return null;
    }

    public bool ClearPurchaseIssue(string? transactionKey)
    {
        var record = FindPurchaseIssue(transactionKey);
        return record != null && PurchaseIssues!.Remove(record);
    }

    public RedeemReceiptRecord? FindReceipt(string? transactionKey)
    {
        if (string.IsNullOrEmpty(transactionKey) || RedeemReceipts == null) return null;
        foreach (var receipt in RedeemReceipts)
            if (receipt != null && string.Equals(receipt.TransactionKey, transactionKey, StringComparison.Ordinal)) return receipt;
        return null;
    }

    /// <summary>
    /// The open intent of this product and account that a delivery belongs to. The strongest identifier each intent
    /// carries decides whether it matches; an intent without any is taken only when it is the one such candidate, so
    /// a delivery is never pinned on a guess between two purchases.
    /// </summary>
    public PurchaseIntentRecord? FindPurchaseIntent(string? productId, string? accountId, string? clientId, string? transactionKey, string? orderNo, string? googleOrderId)
    {
        if (string.IsNullOrEmpty(accountId) || PurchaseIntents == null) return null;
        PurchaseIntentRecord? bare = null;
        var bareCount = 0;
        foreach (var intent in PurchaseIntents)
        {
            if (intent == null || !intent.IsOpen) continue;
            if (!string.Equals(intent.ProductId, productId ?? string.Empty, StringComparison.Ordinal)) continue;
            if (!string.Equals(intent.AccountId, accountId, StringComparison.Ordinal)) continue;
            bool matches;
            if (!string.IsNullOrEmpty(clientId)) matches = Same(intent.IntentId, clientId);
            else if (!string.IsNullOrEmpty(intent.TransactionKey)) matches = Same(intent.TransactionKey, transactionKey);
            else if (intent.SnapshotVersion != 0) continue;
            else if (!string.IsNullOrEmpty(intent.OrderNo)) matches = Same(intent.OrderNo, orderNo);
            else if (!string.IsNullOrEmpty(intent.GoogleOrderId)) matches = Same(intent.GoogleOrderId, googleOrderId);
            else
            {
                bareCount++;
                bare = intent;
                continue;
            }
            if (matches) return intent;
        }
        return bareCount == 1 ? bare : null;
    }

    /// <summary>The newest open intent of the product (the first in the list among equal times).</summary>
    public PurchaseIntentRecord? FindPendingIntent(string? productId)
    {
        if (PurchaseIntents == null) return null;
        PurchaseIntentRecord? newest = null;
        foreach (var intent in PurchaseIntents)
        {
            if (intent == null || !intent.IsOpen) continue;
            if (!string.Equals(intent.ProductId, productId ?? string.Empty, StringComparison.Ordinal)) continue;
            if (newest == null || intent.CreatedAtUnixMs > newest.CreatedAtUnixMs) newest = intent;
        }
        return newest;
    }

    public void Flush()
    {
    }

    private static bool Same(string? a, string? b) => string.Equals(a ?? string.Empty, b ?? string.Empty, StringComparison.Ordinal);

    private static bool Holds(List<string>? list, string? key) =>
        !string.IsNullOrEmpty(key) && list != null && list.Contains(key, StringComparer.Ordinal);

    private static void Append(ref List<string>? list, string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        list ??= new List<string>();
        if (!list.Contains(key, StringComparer.Ordinal)) list.Add(key);
    }

    private static void TrimPurchaseIssues(List<PurchaseIssueRecord> issues)
    {
        while (issues.Count > MAX_PURCHASE_ISSUES)
        {
            var oldest = 0;
            for (var i = 1; i < issues.Count; i++)
            {
                if (Seen(issues[i]) < Seen(issues[oldest])) oldest = i;
            }
            issues.RemoveAt(oldest);
        }
    }

    private static long Seen(PurchaseIssueRecord? record) => record?.FirstSeenAtUnixMs ?? long.MinValue;
}
