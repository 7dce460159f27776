namespace NuvaroSDK.Host;

/// <summary>A gift-code redemption the server confirmed, kept with its rewards until they are granted.</summary>
public sealed class RedeemReceiptRecord
{
    public string TransactionKey = string.Empty;
    public string RewardJson = string.Empty;
    public string AccountId = string.Empty;
    public int SessionGeneration;
    public long ReceivedAtUnixMs;
    public string Status = string.Empty;
    public string ErrorCode = string.Empty;
    public long UpdatedAtUnixMs;

    public RedeemReceiptRecord Clone() => (RedeemReceiptRecord)MemberwiseClone();
}
