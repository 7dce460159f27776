namespace NuvaroSDK.Host;

/// <summary>An item id and its amount: the common currency of rewards across the online layer.</summary>
public sealed class RewardEntry
{
    public RewardEntry() { }

    public RewardEntry(string itemId, int amount)
    {
        ItemId = itemId;
        Amount = amount;
    }

    public string ItemId { get; set; } = string.Empty;

    public int Amount { get; set; }

    public RewardEntry Clone() => new(ItemId, Amount);

    /// <summary>A copy entry by entry; absent entries are skipped and an absent list gives an empty one.</summary>
    public static List<RewardEntry> CloneList(IEnumerable<RewardEntry?>? source)
    {
        var result = new List<RewardEntry>();
        if (source == null) return result;
        foreach (var entry in source)
            if (entry != null) result.Add(entry.Clone());
        return result;
    }
}
