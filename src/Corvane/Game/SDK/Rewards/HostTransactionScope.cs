/*
 * Keeps a snapshot of game and account state for the length of one grant. Begin fills the snapshot
 * and then opens the committer, the caller changes the sink and the account directly, and Commit
 * or Rollback closes the scope. Both check IsActive and finish in End, which clears it, so only
 * the first of them takes effect.
 */
namespace NuvaroSDK.Host;

/// <summary>
/// All or nothing for a change of game and account state: <see cref="Begin"/> remembers coins, wallet time, lives,
/// no-ads, skins and the account's lists; a rollback or a failed commit puts every one of them back. The scope ends
/// once, so a rollback after the commit changes nothing.
/// </summary>
public sealed class HostTransactionScope(IRewardSink sink, ITransactionCommitter committer, AccountSave account)
{
    private readonly IRewardSink sink = sink ?? throw new ArgumentNullException(nameof(sink));
    private readonly ITransactionCommitter committer = committer ?? throw new ArgumentNullException(nameof(committer));
    private readonly AccountSave account = account ?? throw new ArgumentNullException(nameof(account));

    private int coins;
    private long walletTimestamp;
    private LivesState lives;
    private bool noAds;
    private Dictionary<string, bool> skins = new(StringComparer.Ordinal);
    private List<string>? transactions;
    private List<string>? redeems;
    private List<RedeemReceiptRecord>? receipts;
    private List<PurchaseIntentRecord>? intents;
    private long lastRewardAt;

    public bool IsActive { get; private set; }

    public void Begin()
    {
        if (IsActive) throw new InvalidOperationException("the transaction scope has already begun");
        coins = sink.GetCoins();
        walletTimestamp = sink.GetWalletTimestamp();
        lives = sink.GetLives();
        noAds = sink.GetNoAds();
        skins = new Dictionary<string, bool>(sink.CaptureSkinStates(), StringComparer.Ordinal);
        // A null list stays null in the snapshot, so a rollback brings back an absent list and not
        // an empty one.
        transactions = account.ProcessedTransactions == null ? null : new List<string>(account.ProcessedTransactions);
        redeems = account.ProcessedRedeems == null ? null : new List<string>(account.ProcessedRedeems);
        // Receipts and intents are copied record by record, because a copied list alone would
        // still share the record objects with the account.
        receipts = CopyReceipts(account.RedeemReceipts);
        intents = CopyIntents(account.PurchaseIntents);
        lastRewardAt = account.LastRewardAtUnixMs;
        // Opened only after the captures: if one of them throws, no transaction is left open and
        // the scope stays inactive.
        committer.Begin();
        IsActive = true;
    }

    /// <summary>Writes the change; a failed write puts everything back. Answers whether it was written.</summary>
    public bool Commit()
    {
        if (!IsActive) return false;
        var committed = false;
        try
        {
            committed = committer.Commit();
        }
        finally
        {
            // The flag is still false when the committer throws, so an exception restores the
            // values just as a false answer does, and then goes on to the caller.
            if (!committed) Restore();
            End();
        }
        return committed;
    }

    public void Rollback()
    {
        if (!IsActive) return;
        try
        {
            Restore();
        }
        finally
        {
            End();
        }
    }

    private void End()
    {
        // Cleared before the committer is called, so the scope counts as ended even if closing the
        // transaction throws.
        IsActive = false;
        committer.End();
    }

    private void Restore()
    {
        sink.SetCoins(coins);
        // Follows the coins, so the captured time stands whatever setting the coins does to it.
        sink.SetWalletTimestamp(walletTimestamp);
        sink.SetLives(lives);
        sink.SetNoAds(noAds);
        sink.RestoreSkinStates(skins);
        // The account gets new list objects here, so a reference to one of its lists taken before
        // the rollback no longer points at the account's data.
        account.ProcessedTransactions = transactions == null ? null : new List<string>(transactions);
        account.ProcessedRedeems = redeems == null ? null : new List<string>(redeems);
        account.RedeemReceipts = CopyReceipts(receipts);
        account.PurchaseIntents = CopyIntents(intents);
        account.LastRewardAtUnixMs = lastRewardAt;
    }

    private static List<RedeemReceiptRecord>? CopyReceipts(List<RedeemReceiptRecord>? source)
    {
        if (source == null) return null;
        var copy = new List<RedeemReceiptRecord>(source.Count);
        // A null record is kept as null, so the copy has the same count and positions as its
        // source.
        foreach (var record in source) copy.Add(record?.Clone()!);
        return copy;
    }

    private static List<PurchaseIntentRecord>? CopyIntents(List<PurchaseIntentRecord>? source)
    {
        if (source == null) return null;
        var copy = new List<PurchaseIntentRecord>(source.Count);
        foreach (var record in source) copy.Add(record?.Clone()!);
        return copy;
    }
}
