namespace Corvane.Modules.Reward;

/// <summary>Shows a no-ads reward.</summary>
public sealed class NoAdsRewardView : RewardView
{
}
