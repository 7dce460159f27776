/*
 * Replaces the saved maximum rather than adding to it, so a smaller amount lowers it.
 */
using System.Globalization;
using Corvane.Modules.Reward;

namespace Corvane.Game.Lives;

/// <summary>A new lives maximum.</summary>
[RegisterReward(typeof(LivesRewardView))]
public sealed class LivesMaxLivesReward : Reward
{
    public int maxLivesAmount = 5;

    /// <summary>
    /// With 5 of 5 lives and a new maximum of 7, the count stays 5 and, outside infinite mode, the
    /// new-life timer starts.
    /// </summary>
    public override void ApplyReward() => LivesSystem.OverrideMaxLivesCount(maxLivesAmount, refillCurrentLives: false);

    public override List<IRewardPreview>? GetRewardPreviews() =>
        new() { new RewardPreview(LivesSystem.Data?.rewardPreviewSprite, maxLivesAmount.ToString(CultureInfo.InvariantCulture), 0) };
}
