/*
 * Adds to the current count through LivesSystem, which logs and ignores a negative amount.
 */
using System.Globalization;
using Corvane.Modules.Reward;

namespace Corvane.Game.Lives;

/// <summary>Extra lives, which may go past the maximum.</summary>
[RegisterReward(typeof(LivesRewardView))]
public sealed class LivesReward : Reward
{
    public int livesAmount = 1;

    /// <summary>
    /// Passing the maximum keeps the reward whole: at 5 of 5 lives, 2 more give 7, where a capped
    /// add would leave 5.
    /// </summary>
    public override void ApplyReward() => LivesSystem.AddLife(livesAmount, overrideMax: true);

    public override List<IRewardPreview>? GetRewardPreviews() =>
        new() { new RewardPreview(LivesSystem.Data?.rewardPreviewSprite, "+" + livesAmount.ToString(CultureInfo.InvariantCulture), 0) };
}
