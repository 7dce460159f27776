namespace NuvaroSDK.Host;

/// <summary>How a reward grant ended; callers report a failed one by its name as an error code.</summary>
public enum RewardGrantStatus
{
    Success = 0,
    Idempotent = 1,
    NoValidReward = 2,
    InvalidLocalReward = 3,
    Overflow = 4,
    UnknownItem = 5,
    TransactionFailed = 6,
    NotReady = 7,
}
