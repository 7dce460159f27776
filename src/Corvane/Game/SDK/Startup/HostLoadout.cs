namespace NuvaroSDK.Host;

/// <summary>What the start-up loaded and built on it: the host configuration, the catalogs, the store fallback and the grant service.</summary>
public sealed record HostLoadout(HostConfig Config, RewardCatalog Rewards, ProductGrantCatalog Products, StoreCatalog? StoreFallback, RewardGrantService GrantService);
