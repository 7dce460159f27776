using HostServices.Admin;
using HostServices.Data;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// What the server sells during a load run: a reward catalog of coins and a store catalog of one coin pack, published
/// through the operator command line on the server's own data folder or database, as an operator does.
/// </summary>
internal static class LoadStore
{
    public const string REWARD_CATALOG = """
        {"schemaVersion": 1, "items": [{"itemId": "100", "name": "Coins", "grantKind": "coins", "amountMode": "add", "aliases": ["coins"]}]}
        """;

    public const long PACK_COINS = 100;

    public static readonly string CATALOG = $$$"""
        {"schemaVersion": 1, "revision": 1, "products": [
          {"slotId": "coins_s", "productId": "{{{BuyOperation.PRODUCT_ID}}}", "displayPriceUsd": "0.99", "rewards": [{"itemId": "coins", "amount": {{{PACK_COINS}}}}], "ui": {"title": "Coins"}}]}
        """;

    /// <summary>Writes the reward catalog the server is started with, and answers its path.</summary>
    public static string WriteRewardCatalog(string folder)
    {
        var path = Path.Combine(folder, "load-reward-catalog.json");
        File.WriteAllText(path, REWARD_CATALOG);
        return path;
    }

    public static void Publish(string dataFolder, DatabaseProvider provider, string? connectionString)
    {
        var file = Path.Combine(dataFolder, "load-store-catalog.json");
        File.WriteAllText(file, CATALOG);
        var args = new List<string> { "catalog", "publish", file, "--data", dataFolder };
        if (provider == DatabaseProvider.Postgres) args.AddRange(new[] { "--database-provider", "postgres", "--connection-string", connectionString! });
        using var output = new StringWriter();
        using var error = new StringWriter();
        if (AdminCommandLine.Run(args.ToArray(), output, error) != AdminCommandLine.OK)
        {
            throw new InvalidOperationException("The load run's store catalog could not be published: " + error);
        }
    }
}
