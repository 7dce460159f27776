namespace HostServices.Data;

/// <summary>
/// One gift code: its reward (already checked against the reward catalog, as the game's reward JSON), how often it may
/// be used in total (null: no total limit) and per account, and its window (start inclusive, end exclusive; null: open).
/// </summary>
public sealed record GiftCode(
    string Code,
    string CampaignId,
    string RewardJson,
    long? TotalLimit,
    long PerAccountLimit,
    long? StartsMs,
    long? EndsMs,
    long UsedCount,
    long CreatedMs);
