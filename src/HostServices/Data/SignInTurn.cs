namespace HostServices.Data;

/// <summary>A sign-in attempt's turn on one throttle key: the key, and the block its count set (or left) there.</summary>
public sealed record SignInTurn(string Key, long BlockedUntilMs);
