using Corvane.Callbacks;
using Corvane.Modules.Save;

namespace Corvane.Modules.Reward;

/// <summary>A configured group of rewards granted together, in order.</summary>
public sealed class RewardsSet
{
    /// <summary>The set's id in the content (for messages).</summary>
    public string id = string.Empty;

    public List<Reward?> rewards = new();

    /// <summary>For the designers.</summary>
    public string notes = string.Empty;

    /// <summary>Raised after every reward of the set was applied.</summary>
    public event SimpleCallback? RewardRecieved;

    /// <summary>Applies every reward in order, marks the save so the grant is kept, then raises <see cref="RewardRecieved"/>.</summary>
    public void ApplyReward()
    {
        foreach (var reward in rewards) reward?.ApplyReward();
        SaveController.MarkAsSaveIsRequired();
        RewardRecieved?.Invoke();
    }

    /// <summary>Every reward's previews, in list order.</summary>
    public List<IRewardPreview> GetPreviews()
    {
        var previews = new List<IRewardPreview>();
        foreach (var reward in rewards)
        {
            var own = reward?.GetRewardPreviews();
            if (own != null) previews.AddRange(own);
        }
        return previews;
    }

    /// <summary>The first reward that asks to hide the offer, or null.</summary>
    public Reward? FindDisablingReward()
    {
        foreach (var reward in rewards)
        {
            if (reward != null && reward.CheckDisableState()) return reward;
        }
        return null;
    }

    internal void ClearSubscribers() => RewardRecieved = null;
}
