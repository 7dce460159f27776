/*
 * Holds one slot's texts, price, sales window, rewards and check results as plain settable data;
 * the class itself does not act on the flags or the window. ToViewModel turns a slot into a
 * display copy with a formatted price, and Clone makes a separate slot. Both copy the reward lists
 * through StoreReward, which also builds the JSON text.
 */
namespace NuvaroSDK.Host;

/// <summary>One slot of a store catalog. A slot that failed its checks stays in the catalog, hidden and not sold.</summary>
public sealed class StoreProduct
{
    public string SlotId { get; set; } = string.Empty;

    public string ProductId { get; set; } = string.Empty;

    public string ProductKind { get; set; } = "consumable";

    /// <summary>The price text unchanged from the data, for example 4.99.</summary>
    public string DisplayPriceUsd { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Tag { get; set; } = string.Empty;

    public string IconKey { get; set; } = string.Empty;

    public string Category { get; set; } = "coins";

    public bool Enabled { get; set; } = true;

    public bool Featured { get; set; }

    public int SortOrder { get; set; }

    public long? StartAtUnixMs { get; set; }

    /// <summary>The end of the sales window, exclusive.</summary>
    public long? EndAtUnixMs { get; set; }

    public List<StoreReward> DisplayRewards { get; set; } = new();

    public List<StoreReward> GrantRewards { get; set; } = new();

    public List<string> Diagnostics { get; set; } = new();

    public bool CoreValid { get; set; }

    public bool Sellable { get; set; }

    public bool Visible { get; set; }

    public string RawJson { get; set; } = string.Empty;

    public string GrantRewardsJson => StoreReward.ListJson(GrantRewards);

    /// <summary>
    /// The caller supplies revision and source because a slot does not store them. The flags, sales
    /// window and diagnostics are not carried over, so they can only be checked on the slot itself.
    /// </summary>
    public StoreProductViewModel ToViewModel(int revision, StoreCatalogSource source) => new()
    {
        SlotId = SlotId,
        ProductId = ProductId,
        Title = Title,
        Tag = Tag,
        PriceText = StorePriceFormatter.Format(DisplayPriceUsd),
        DisplayPriceUsd = DisplayPriceUsd,
        IconKey = IconKey,
        Featured = Featured,
        Revision = revision,
        Source = source,
        DisplayRewards = StoreReward.CloneList(DisplayRewards),
        GrantRewards = StoreReward.CloneList(GrantRewards),
    };

    public StoreProduct Clone()
    {
        var copy = (StoreProduct)MemberwiseClone();
        // MemberwiseClone copies only the list references; without these three replacements, a
        // reward or diagnostic added to one slot would appear in the other.
        copy.DisplayRewards = StoreReward.CloneList(DisplayRewards);
        copy.GrantRewards = StoreReward.CloneList(GrantRewards);
        copy.Diagnostics = new List<string>(Diagnostics);
        return copy;
    }
}
