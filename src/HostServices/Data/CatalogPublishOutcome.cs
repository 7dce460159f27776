namespace HostServices.Data;

/// <summary>What publishing a catalog revision did.</summary>
public enum CatalogPublishOutcome
{
    /// <summary>A new revision, now the current one.</summary>
    Published,

    /// <summary>This revision was already published with exactly this content; nothing changed.</summary>
    Unchanged,

    /// <summary>This revision was published with other content; revisions are never edited.</summary>
    RevisionTaken,

    /// <summary>A higher revision is already current.</summary>
    Older,
}
