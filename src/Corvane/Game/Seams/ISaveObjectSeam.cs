namespace Corvane;

// TEMPORARY: stands in for the save store's interface until it lands; delete this file at merge.

/// <summary>A save object: copies live state into its persisted fields when asked.</summary>
public interface ISaveObject
{
    void Flush();
}
