namespace HostServices.Data;

/// <summary>
/// What a conditional write did: <see cref="Stored"/> with the new version, or not, with the version the server holds
/// (0 when it holds none) so the client knows what it must merge with.
/// </summary>
public readonly record struct CloudWriteResult(bool Stored, long Version);
