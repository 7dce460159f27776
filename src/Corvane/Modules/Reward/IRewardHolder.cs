namespace Corvane.Modules.Reward;

/// <summary>A UI part that sells or gives one reward set.</summary>
public interface IRewardHolder
{
    RewardsSet? RewardSet { get; }
}
