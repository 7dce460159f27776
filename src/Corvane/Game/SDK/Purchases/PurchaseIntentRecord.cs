namespace NuvaroSDK.Host;

/// <summary>
/// A purchase the player started on this install: what was offered, to which account, and how far the store got with
/// it. Deliveries are matched against these so that a verified purchase reaches the account that paid for it.
/// </summary>
public sealed class PurchaseIntentRecord
{
    public const string PENDING = "PENDING";
    public const string ORDERED = "ORDERED";
    public const string COMPLETED = "COMPLETED";
    public const string FAILED = "FAILED";
    public const string DROPPED = "DROPPED";

    public int SnapshotVersion;
    public string TransactionKey = string.Empty;
    public string GoogleOrderId = string.Empty;
    public string LastErrorCode = string.Empty;
    public int StartFailedCount;
    public string IntentId = string.Empty;
    public string ProductId = string.Empty;
    public string SlotId = string.Empty;
    public string GrantRewardsJson = string.Empty;
    public string DisplayPriceUsd = string.Empty;
    public int CatalogRevision;
    public string AccountId = string.Empty;
    public int SessionGeneration;
    public long CreatedAtUnixMs;
    public string OrderNo = string.Empty;
    public string Status = PENDING;

    /// <summary>Still waiting for a delivery: every other status is closed.</summary>
    public bool IsOpen => Status is PENDING or ORDERED;

    public PurchaseIntentRecord Clone() => (PurchaseIntentRecord)MemberwiseClone();
}
