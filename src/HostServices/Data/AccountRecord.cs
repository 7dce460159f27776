namespace HostServices.Data;

/// <summary>One account as the stores read it; the password fields are empty for guests.</summary>
public sealed record AccountRecord(string Id, string? Name, bool IsGuest, byte[]? Salt, byte[]? Hash, int Iterations);
