namespace NuvaroSDK.Host;

/// <summary>The lives as a grant captures and restores them; times in Unix milliseconds, 0 for none.</summary>
public readonly record struct LivesState(int Count, int Max, long NewLifeAt, long InfiniteUntil, long SavedAt);
