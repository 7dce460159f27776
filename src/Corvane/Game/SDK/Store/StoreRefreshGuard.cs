namespace NuvaroSDK.Host;

/// <summary>
/// Tokens that tell a running store refresh whether it still counts: every refresh takes a new one, and an
/// invalidation (sign-out, shutdown) moves past all of them so their late answers are dropped.
/// </summary>
public sealed class StoreRefreshGuard
{
    private int current;

    /// <summary>The token of a new refresh.</summary>
    public int Begin() => ++current;

    public bool IsCurrent(int token) => token == current;

    /// <summary>Makes every earlier token stale.</summary>
    public void Invalidate() => current++;
}
