namespace NuvaroSDK.Host;

/// <summary>What the reading of a server reward text kept, skipped and warned about.</summary>
public sealed class RewardParseStats
{
    public int ValidCount { get; set; }

    public int SkippedCount { get; set; }

    public bool ParseFailed { get; set; }

    public bool IsEmpty { get; set; }

    /// <summary>The warnings in the order they arose.</summary>
    public List<string> Warnings { get; } = new();
}
