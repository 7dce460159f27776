/*
 * Carries one catalog item's checked values from RewardCatalog.ReadItem to the code that resolves
 * rewards. One object serves the catalog's id lookup, alias lookup and item list, so a change to
 * it shows in all three.
 */
namespace NuvaroSDK.Host;

/// <summary>One grantable item of the reward catalog.</summary>
public sealed class RewardDefinition
{
    public string ItemId { get; init; } = string.Empty;

    public string Type { get; init; } = string.Empty;

    public string Name { get; init; } = string.Empty;

    public RewardGrantKind GrantKind { get; init; }

    public RewardAmountMode AmountMode { get; init; }

    public string AmountUnit { get; init; } = string.Empty;

    public bool Display { get; init; }

    public bool Permission { get; init; }

    public bool Enabled { get; init; } = true;

    public bool Sold { get; init; } = true;

    public string SkinId { get; init; } = string.Empty;

    public string Note { get; init; } = string.Empty;

    /// <summary>
    /// Filled by ReadItem after construction; the item's own id is not added.
    /// </summary>
    public List<string> Aliases { get; } = new();
}
