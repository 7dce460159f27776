namespace NuvaroSDK.Host;

/// <summary>The free gift offer carried by the local fallback catalog.</summary>
public sealed class StoreFreeGift
{
    public string SlotId { get; set; } = "free_gift";

    public bool Enabled { get; set; } = true;

    public int CooldownMinutes { get; set; }

    public string Title { get; set; } = string.Empty;

    public string Tag { get; set; } = string.Empty;

    public string IconKey { get; set; } = string.Empty;

    public List<StoreReward> GrantRewards { get; set; } = new();

    public List<StoreReward> DisplayRewards { get; set; } = new();

    /// <summary>The amount of the first grant reward; 0 when there is none.</summary>
    public int Amount => GrantRewards.Count > 0 ? GrantRewards[0].Amount : 0;

    public string GrantRewardsJson => StoreReward.ListJson(GrantRewards);

    public StoreFreeGift Clone()
    {
        var copy = (StoreFreeGift)MemberwiseClone();
        copy.GrantRewards = StoreReward.CloneList(GrantRewards);
        copy.DisplayRewards = StoreReward.CloneList(DisplayRewards);
        return copy;
    }
}
