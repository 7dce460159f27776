namespace NuvaroSDK.Host;

/// <summary>A verified purchase that could not be delivered yet, kept so that repeated deliveries can be counted.</summary>
public sealed class PurchaseIssueRecord
{
    public string TransactionKey = string.Empty;
    public string ProductId = string.Empty;
    public string GoogleOrderId = string.Empty;
    public string AccountId = string.Empty;
    public long FirstSeenAtUnixMs;
    public int Attempts;

    public PurchaseIssueRecord Clone() => (PurchaseIssueRecord)MemberwiseClone();
}
