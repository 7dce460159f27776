namespace NuvaroSDK.Host;

/// <summary>The outcome of one grant: its status, the reward summaries on success, the error text otherwise.</summary>
public sealed class RewardGrantResult
{
    public RewardGrantStatus Status { get; set; }

    public string Summary { get; set; } = string.Empty;

    public string SignedSummary { get; set; } = string.Empty;

    public string Error { get; set; } = string.Empty;

    public int ValidCount { get; set; }

    public int SkippedCount { get; set; }

    /// <summary>Delivered now or already before: the player has the rewards either way.</summary>
    public bool Succeeded => Status is RewardGrantStatus.Success or RewardGrantStatus.Idempotent;
}
