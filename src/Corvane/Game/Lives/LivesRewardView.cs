using System.Globalization;
using Corvane.Modules.Reward;

namespace Corvane.Game.Lives;

/// <summary>Shows extra lives as "x2", a new maximum as "7".</summary>
public sealed class LivesRewardView : RewardView
{
    protected override string FormatText(Reward filled, IRewardPreview preview) => filled switch
    {
        LivesReward lives => "x" + lives.livesAmount.ToString(CultureInfo.InvariantCulture),
        LivesMaxLivesReward max => max.maxLivesAmount.ToString(CultureInfo.InvariantCulture),
        _ => preview.Text,
    };
}
