using Corvane.Modules.Reward;

namespace Corvane.Game.Lives;

/// <summary>Shows an infinite-lives period in whole hours ("2hrs").</summary>
public sealed class LivesInfiniteModeRewardView : RewardView
{
    protected override string FormatText(Reward filled, IRewardPreview preview) =>
        filled is LivesInfiniteModeReward infinite ? TimeUtils.GetFormatedTime(infinite.durationInMinutes, "{hh}hrs") : preview.Text;
}
