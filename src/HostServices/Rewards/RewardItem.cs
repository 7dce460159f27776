namespace HostServices.Rewards;

/// <summary>One grantable item of the reward catalog: its canonical id, display name, effect, and amount rule.</summary>
public sealed record RewardItem(string ItemId, string Name, string GrantKind, bool ExactOne, bool Enabled);
