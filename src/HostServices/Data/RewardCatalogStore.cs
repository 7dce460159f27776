using HostServices.Rewards;

namespace HostServices.Data;

/// <summary>
/// The game's reward catalog, which store products and gift codes are checked against. A revision is published only
/// when it reads as a usable catalog; the parsed current one is kept until a higher revision appears.
/// </summary>
public sealed class RewardCatalogStore(HostDatabase database, TimeProvider time) : PublishedDocumentStore(database, time, "reward_catalogs")
{
    private Parsed? parsed;

    /// <summary>The current catalog, read afresh when a new revision was published; null when none was.</summary>
    public RewardCatalog? Current()
    {
        var revision = LatestRevision();
        if (revision == null) return null;
        var kept = parsed;
        if (kept != null && kept.Revision == revision) return kept.Catalog;
        var document = Revision(revision.Value);
        if (document == null) return null;
        var catalog = RewardCatalog.Load(document.Value.Data);
        parsed = new Parsed(revision.Value, catalog);
        return catalog;
    }

    private sealed record Parsed(int Revision, RewardCatalog Catalog);
}
