/*
 * Grants the period through LivesSystem, which adds it to one already running and refuses a length
 * of zero or less.
 */
using Corvane.Modules.Reward;

namespace Corvane.Game.Lives;

/// <summary>A period of infinite lives.</summary>
[RegisterReward(typeof(LivesInfiniteModeRewardView))]
public sealed class LivesInfiniteModeReward : Reward
{
    public float durationInMinutes = 60f;

    public override void ApplyReward() => LivesSystem.EnableInfiniteMode(durationInMinutes * 60.0);

    public override List<IRewardPreview>? GetRewardPreviews()
    {
        // Exactly 60 minutes still takes the minute format; hours start above that.
        var text = TimeUtils.GetFormatedTime(durationInMinutes, durationInMinutes > 60f ? "{hh} hr" : "{mm} min");
        return new List<IRewardPreview> { new RewardPreview(LivesSystem.Data?.rewardPreviewSprite, text, 0) };
    }
}
