namespace NuvaroSDK.Host;

/// <summary>
/// What a verified purchase grants. The server's record of the order decides: when the verification names the order's
/// catalog revision, the rewards it carries are the grant, and the reward snapshot the intent took from this install's
/// catalog copy is only compared with them. Without that record the intent's snapshot is the base and the server's
/// rewards come on top; an intent too old to carry a snapshot falls back to the product grant table.
/// </summary>
public static class PurchaseRewards
{
    /// <summary>
    /// The base and extra lists to grant; false when nothing can be granted. <paramref name="mismatch"/> tells that the
    /// intent's snapshot disagrees with the server's record of the order.
    /// </summary>
    public static bool TryResolve(PurchaseVerifiedInput input, PurchaseIntentRecord? intent, RewardCatalog rewards, ProductGrantCatalog products,
        out List<RewardEntry>? localBase, out List<RewardEntry> serverRewards, out RewardParseStats stats, out bool mismatch)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(products);
        RewardGrantService.ParseServerRewards(input.RewardJson, rewards, out serverRewards, out stats);
        localBase = null;
        mismatch = false;
        if (input.HasServerRecord && serverRewards.Count > 0)
        {
            mismatch = intent != null && !SnapshotAgrees(intent, input.CatalogRevision!.Value, serverRewards, rewards);
            return true;
        }
        if (intent != null) return TryResolveBaseRewards(intent, rewards, products, out localBase);
        // No intent on this install: only the server's own rewards can be delivered.
        return serverRewards.Count > 0;
    }

    /// <summary>
    /// The intent's reward snapshot, accepted only when every entry reads cleanly; an intent from before snapshots were
    /// taken (version 0, blank snapshot) uses the product grant table instead.
    /// </summary>
    public static bool TryResolveBaseRewards(PurchaseIntentRecord intent, RewardCatalog rewards, ProductGrantCatalog products, out List<RewardEntry>? localBase)
    {
        ArgumentNullException.ThrowIfNull(intent);
        localBase = null;
        if (!string.IsNullOrWhiteSpace(intent.GrantRewardsJson))
        {
            RewardGrantService.ParseServerRewards(intent.GrantRewardsJson, rewards, out var snapshot, out var stats);
            if (snapshot.Count == 0 || stats.ParseFailed || stats.SkippedCount > 0) return false;
            localBase = snapshot;
            return true;
        }
        if (intent.SnapshotVersion != 0) return false;
        if (!products.TryGetBaseRewards(intent.ProductId, out var fallback, out _)) return false;
        localBase = fallback;
        return true;
    }

    /// <summary>Same revision and the same amount of each item, in any order.</summary>
    public static bool SnapshotAgrees(PurchaseIntentRecord intent, int serverRevision, IReadOnlyList<RewardEntry> serverRewards, RewardCatalog rewards)
    {
        ArgumentNullException.ThrowIfNull(intent);
        ArgumentNullException.ThrowIfNull(serverRewards);
        // An intent from before snapshots were taken recorded nothing to compare.
        if (intent.SnapshotVersion == 0 && string.IsNullOrWhiteSpace(intent.GrantRewardsJson)) return true;
        if (intent.CatalogRevision != serverRevision) return false;
        RewardGrantService.ParseServerRewards(intent.GrantRewardsJson, rewards, out var snapshot, out var stats);
        if (stats.ParseFailed || stats.SkippedCount > 0 || snapshot.Count != serverRewards.Count) return false;
        foreach (var entry in snapshot)
        {
            var found = false;
            foreach (var server in serverRewards)
            {
                if (!string.Equals(server.ItemId, entry.ItemId, StringComparison.Ordinal)) continue;
                found = server.Amount == entry.Amount;
                break;
            }
            if (!found) return false;
        }
        return true;
    }
}
