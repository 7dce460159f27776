namespace NuvaroSDK.Host;

/// <summary>Where a gift-code redemption stands, as the popup and the host's messages see it.</summary>
public enum GiftCodeState
{
    Idle = 0,
    Submitting = 1,
    AwaitingResult = 2,
    TimedOut = 3,
    Completed = 4,
    Failed = 5,
}
