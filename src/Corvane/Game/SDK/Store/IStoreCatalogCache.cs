namespace NuvaroSDK.Host;

/// <summary>The on-device copy of the last accepted remote store catalog, one per application and environment.</summary>
public interface IStoreCatalogCache
{
    /// <summary>The cached catalog (source and state cache), or false with the reason it cannot be used.</summary>
    bool TryLoad(string appId, string environment, long now, Func<string, bool> iconResolver, RewardCatalog? rewards,
        out StoreCatalog? catalog, out string error);

    /// <summary>Writes the catalog atomically; false with the reason when it could not be written.</summary>
    bool TrySave(StoreCatalog? catalog, string appId, string environment, long now, out string error);
}
