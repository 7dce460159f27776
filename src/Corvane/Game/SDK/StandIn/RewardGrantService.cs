namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the reward grant service until the store issue brings grants: the runtime builds it with the two
/// catalogs and the business-save callback, so the wiring is in place; it grants nothing.
/// </summary>
public sealed class RewardGrantService(RewardCatalog rewards, ProductGrantCatalog products, Action<string> requestBusinessSave)
{
    public RewardCatalog Rewards { get; } = rewards;

    public ProductGrantCatalog Products { get; } = products;

    public Action<string> RequestBusinessSave { get; } = requestBusinessSave;
}
