using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// A test class run once per store provider: a class deriving from this declares two nested classes, one per provider,
/// so the same tests run on SQLite and on PostgreSQL.
/// </summary>
public abstract class ProviderTests(DatabaseProvider provider)
{
    protected DatabaseProvider Provider { get; } = provider;

    protected Task<ServerFixture> StartServerAsync(string? folder = null, TimeSpan? sessionLifetime = null) =>
        ServerFixture.StartAsync(folder, sessionLifetime, Provider);
}
