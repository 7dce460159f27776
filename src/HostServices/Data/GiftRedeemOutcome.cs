namespace HostServices.Data;

/// <summary>How one redemption ended; every value but <see cref="Redeemed"/> and <see cref="Replayed"/> grants nothing.</summary>
public enum GiftRedeemOutcome
{
    Redeemed,

    /// <summary>The same request (account, code and request id) was answered before: the same transaction again.</summary>
    Replayed,
    NotFound,
    Closed,
    NotStarted,
    Expired,
    AlreadyUsed,
    UsageLimitReached,
}
