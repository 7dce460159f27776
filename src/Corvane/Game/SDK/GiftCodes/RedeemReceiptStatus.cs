namespace NuvaroSDK.Host;

/// <summary>The status texts a stored gift-code receipt carries.</summary>
public static class RedeemReceiptStatus
{
    /// <summary>Stored, its rewards not yet granted.</summary>
    public const string RECEIVED = "RECEIVED";

    public const string GRANTED = "GRANTED";

    /// <summary>Its rewards could not be read: there is nothing to grant.</summary>
    public const string NO_REWARD = "NO_REWARD";

    public const string FAILED = "FAILED";

    /// <summary>Whether nothing is left to do for the receipt (granted, or nothing to grant), so it may be trimmed away.</summary>
    public static bool IsFinished(RedeemReceiptRecord? receipt) =>
        receipt == null || receipt.Status is GRANTED or NO_REWARD;
}
