namespace NuvaroSDK.Host;

/// <summary>What the store can show right now.</summary>
public enum StoreReadyState
{
    Loading = 0,
    ReadyRemote = 1,
    ReadyCache = 2,
    ReadyLocalFallback = 3,
    Empty = 4,
    Refreshing = 5,
}
