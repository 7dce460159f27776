namespace NuvaroSDK.Host;

/// <summary>How a reward item's amount is checked: any positive amount, or exactly one.</summary>
public enum RewardAmountMode
{
    Add = 0,
    ExactOne = 1,
}
