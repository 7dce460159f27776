/*
 * Carries a snapshot of one slot for display and purchase, filled by StoreProduct.ToViewModel with
 * the revision and source it is given. Properties are set only during initialization, but the
 * reward lists stay mutable, and GrantRewardsJson is rebuilt from its list at each read.
 */
namespace NuvaroSDK.Host;

/// <summary>What a store slot shows and buys.</summary>
public sealed class StoreProductViewModel
{
    public string SlotId { get; init; } = string.Empty;

    public string ProductId { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public string Tag { get; init; } = string.Empty;

    public string PriceText { get; init; } = string.Empty;

    public string DisplayPriceUsd { get; init; } = string.Empty;

    public string IconKey { get; init; } = string.Empty;

    public bool Featured { get; init; }

    public int Revision { get; init; }

    public StoreCatalogSource Source { get; init; }

    public List<StoreReward> DisplayRewards { get; init; } = new();

    public List<StoreReward> GrantRewards { get; init; } = new();

    /// <summary>The reward snapshot a purchase intent stores.</summary>
    public string GrantRewardsJson => StoreReward.ListJson(GrantRewards);
}
