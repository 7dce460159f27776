namespace NuvaroSDK.Host;

/// <summary>Where an accepted store catalog came from.</summary>
public enum StoreCatalogSource
{
    None = 0,
    Remote = 1,
    Cache = 2,
    LocalFallback = 3,
    Empty = 4,
}
