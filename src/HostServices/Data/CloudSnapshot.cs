namespace HostServices.Data;

/// <summary>An account's stored cloud document and its version (1 for the first upload, one more for each later one).</summary>
public sealed record CloudSnapshot(long Version, string Document);
