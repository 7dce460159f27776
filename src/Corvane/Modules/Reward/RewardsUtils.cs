namespace Corvane.Modules.Reward;

/// <summary>Look-ups over the reward kinds.</summary>
public static class RewardsUtils
{
    /// <summary>The view kind of a reward kind, or null when it has none.</summary>
    public static Type? GetViewTypeFor(Type rewardType) => RewardsMap.ViewMap.TryGetValue(rewardType, out var view) ? view : null;
}
