using Corvane.Modules.Save;

namespace NuvaroSDK.Host;

/// <summary>
/// The gift-code receipts in the current account records, each change written at once with a forced save. The list
/// keeps at most <see cref="MAX_RECEIPTS"/> finished receipts: trimming removes the oldest finished ones and never a
/// receipt still waiting for its grant, which would lose a reward the server already counted as given.
/// </summary>
public sealed class RedeemReceiptStore : IRedeemReceiptStore
{
    public const int MAX_RECEIPTS = 100;
    public const string UPDATE_FAILED_WARNING = "[NuvaroSDK][Host] redeem receipt update could not be saved";

    private readonly Func<AccountSave?> account;
    private readonly Func<bool> save;

    public RedeemReceiptStore(Func<AccountSave?>? account = null, Func<bool>? save = null)
    {
        this.account = account ?? HostAccountData.Get;
        this.save = save ?? (static () => SaveController.Save(forceSave: true));
    }

    public bool TrySave(RedeemReceiptRecord receipt)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        var records = account();
        if (records == null) return false;
        records.RedeemReceipts ??= new List<RedeemReceiptRecord>();
        var list = records.RedeemReceipts;
        var before = new List<RedeemReceiptRecord>(list);
        list.Add(receipt);
        Trim(list);
        if (TryWrite()) return true;
        // Nothing of this attempt stays: the receipt goes again and the trimmed ones come back.
        list.Clear();
        list.AddRange(before);
        return false;
    }

    public void Update(RedeemReceiptRecord receipt)
    {
        if (!TryWrite()) Ludix.Diagnostics.Log.Warning(UPDATE_FAILED_WARNING);
    }

    public List<RedeemReceiptRecord> LoadPending(string accountId)
    {
        var pending = new List<RedeemReceiptRecord>();
        var list = account()?.RedeemReceipts;
        if (list == null) return pending;
        foreach (var receipt in list)
        {
            if (receipt == null || receipt.Status != RedeemReceiptStatus.RECEIVED) continue;
            if (string.Equals(receipt.AccountId, accountId, StringComparison.Ordinal)) pending.Add(receipt.Clone());
        }
        return pending;
    }

    public RedeemReceiptRecord? Find(string? transactionKey) => account()?.FindReceipt(transactionKey);

    /// <summary>Removes finished receipts from the front while the list is over its limit; waiting ones are kept whatever the count.</summary>
    public static void Trim(List<RedeemReceiptRecord> list)
    {
        for (var i = 0; list.Count > MAX_RECEIPTS && i < list.Count;)
        {
            if (RedeemReceiptStatus.IsFinished(list[i])) list.RemoveAt(i);
            else i++;
        }
    }

    private bool TryWrite()
    {
        try
        {
            return save();
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "redeem_receipt_write_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            return false;
        }
    }
}
