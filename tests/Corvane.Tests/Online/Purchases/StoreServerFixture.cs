namespace Corvane.Tests.Online.Purchases;

/// <summary>One server for all the schedules of a run, kept running while devices start and die around it.</summary>
public sealed class StoreServerFixture : IAsyncLifetime
{
    private StoreServer? store;

    internal StoreServer Store => store ?? throw new InvalidOperationException("The server is not running.");

    internal SoldCatalog Catalog { get; } = new();

    private readonly string runId = Guid.NewGuid().ToString("N")[..6];
    private int names;

    /// <summary>An account name no earlier schedule of any run has used.</summary>
    public string NewName(string hint) => hint + "-" + runId + "-" + (++names).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public async Task InitializeAsync() => store = await StoreServer.StartAsync();

    public async Task DisposeAsync()
    {
        if (store != null) await store.DisposeAsync();
    }
}
