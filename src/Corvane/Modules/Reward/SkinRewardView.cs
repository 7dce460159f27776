namespace Corvane.Modules.Reward;

/// <summary>Shows a skin reward: "NEW SKIN!" with the skin's preview.</summary>
public sealed class SkinRewardView : RewardView
{
}
