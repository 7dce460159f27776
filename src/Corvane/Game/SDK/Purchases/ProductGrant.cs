namespace NuvaroSDK.Host;

/// <summary>One store product of the product grant catalog and its base rewards.</summary>
public sealed class ProductGrant
{
    public string ProductId { get; init; } = string.Empty;

    public string ProductKind { get; init; } = "consumable";

    /// <summary>The price as written in the file, never read through floating point.</summary>
    public string PriceUsd { get; init; } = string.Empty;

    public bool Enabled { get; init; }

    public bool Sold { get; init; }

    public bool Historical { get; init; }

    public List<RewardEntry> BaseRewards { get; } = new();
}
