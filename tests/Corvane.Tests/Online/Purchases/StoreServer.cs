using HostSdk;
using HostServices;
using HostServices.Admin;
using HostServices.Data;
using HostServices.Store;

namespace Corvane.Tests.Online.Purchases;

/// <summary>
/// Real host services on loopback over TLS for the purchase tests: SQLite in a temporary folder, selling the shipped
/// store catalog and checking against the shipped reward catalog, as the game's own server does on its first start.
/// The ledger is read straight from the server's store; pending payments are settled with the operator command line.
/// </summary>
internal sealed class StoreServer : IAsyncDisposable
{
    private readonly string folder;

    private StoreServer(string folder, HostServer server)
    {
        this.folder = folder;
        Server = server;
    }

    public HostServer Server { get; }

    public IServicesEndpoint Endpoint => new FixedServicesEndpoint(new ServicesAddress(Server.BaseUrl, Server.Pin));

    public static string Repository => Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!;

    public static string StreamingAssets => Path.Combine(Repository, "src", "Corvane.Desktop", "StreamingAssets");

    public static async Task<StoreServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-store-services-").FullName;
        var server = await HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = folder,
            PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS,
            Throttle = HostThrottleOptions.None,
            RewardCatalogPath = Path.Combine(StreamingAssets, "config", "reward_catalog.json"),
            StoreCatalogSeedPath = Path.Combine(Repository, "content", "store_catalog.json"),
        });
        return new StoreServer(folder, server);
    }

    /// <summary>Every transaction of the account, oldest first.</summary>
    public List<StoreTransaction> Ledger(string accountId) => Server.Context.Ledger.OfAccount(accountId);

    /// <summary>Settles a pay-later payment as the operator does; false when it was not pending any more.</summary>
    public bool Settle(string transactionKey, bool decline)
    {
        var args = new List<string> { "payments", "settle", transactionKey, "--data", folder };
        if (decline) args.Add("--decline");
        return AdminCommandLine.Run(args.ToArray(), TextWriter.Null, TextWriter.Null) == 0;
    }

    /// <summary>The current catalog revision on sale.</summary>
    public (int Revision, string Data) Catalog => Server.Context.Catalogs.Current()!.Value;

    /// <summary>Publishes a higher revision in which the coin products give <paramref name="coinsOf"/> coins.</summary>
    public void PublishRevision(int revision, Func<string, int, int> coinsOf)
    {
        var products = new List<string>();
        foreach (var (productId, price, coins) in CoinProducts)
        {
            products.Add($$"""{"slotId":"slot_{{coins}}","productId":"{{productId}}","displayPriceUsd":"{{price}}","rewards":[{"itemId":"100","amount":{{coinsOf(productId, coins)}}}]}""");
        }
        var document = StoreCatalogDocument.Parse($$"""{"schemaVersion":1,"revision":{{revision}},"products":[{{string.Join(",", products)}}]}""", null, out var error)
            ?? throw new InvalidOperationException(error);
        var (outcome, _) = Server.Context.Catalogs.Publish(document);
        if (outcome != CatalogPublishOutcome.Published) throw new InvalidOperationException("revision " + revision + ": " + outcome);
    }

    /// <summary>The shipped catalog's coin products: id, price and coins.</summary>
    public static readonly (string ProductId, string Price, int Coins)[] CoinProducts =
    [
        ("corvane.coins.150", "0.99", 150),
        ("corvane.coins.800", "4.99", 800),
        ("corvane.coins.1680", "9.99", 1680),
        ("corvane.coins.3840", "19.99", 3840),
    ];

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
