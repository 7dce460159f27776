namespace Corvane.Modules.Reward;

/// <summary>Shows a currency reward: the amount beside the currency's picture.</summary>
public sealed class CurrencyRewardView : RewardView
{
}
