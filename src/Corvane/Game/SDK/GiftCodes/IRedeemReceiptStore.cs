namespace NuvaroSDK.Host;

/// <summary>The durable list of gift-code receipts the handler writes before it grants.</summary>
public interface IRedeemReceiptStore
{
    /// <summary>Adds the receipt and writes it to disk; false (and the list as it was) when the write failed.</summary>
    bool TrySave(RedeemReceiptRecord receipt);

    /// <summary>Writes a stored receipt that was changed in place.</summary>
    void Update(RedeemReceiptRecord receipt);

    /// <summary>Copies of the account's receipts still waiting for their grant, in list order.</summary>
    List<RedeemReceiptRecord> LoadPending(string accountId);

    /// <summary>The stored receipt with that key, or null (always null for an empty key).</summary>
    RedeemReceiptRecord? Find(string? transactionKey);
}
