namespace Corvane.Modules.RemoteConfig;

/// <summary>One name-to-count pair of a section's list (a currency's starting balance).</summary>
public sealed record NamedCount(string Name, int Count);
