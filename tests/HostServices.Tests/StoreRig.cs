/*
 * Sets up a store on a running test server and walks purchases through it over HTTP. StartAsync
 * writes the reward catalog, starts the server and publishes a product catalog through the admin
 * command line; PlayerAsync then creates an account, whose token goes with the store calls.
 * OrderAsync and PayAsync make a purchase, and the transaction key and receipt that come out of it
 * feed FinishAsync and VerifyAsync. The class keeps no state, so the caller carries tokens, order
 * ids and keys from one step to the next.
 */
using System.Text.Json;
using HostServices.Admin;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// The store on a real server: catalogs published through the operator command line on the server's own data folder
/// or database, and a player's calls over TLS with a session token.
/// </summary>
public static class StoreRig
{
    /// <summary>
    /// The product catalogs from Catalog refer to these items, the coin pack by the alias "coins"
    /// and the no-ads slot by the id "300", so renaming either here breaks the link.
    /// </summary>
    public const string REWARD_CATALOG = """
        {"schemaVersion": 1, "items": [
          {"itemId": "100", "name": "Coins", "grantKind": "coins", "amountMode": "add", "aliases": ["coins"]},
          {"itemId": "300", "name": "No Ads", "grantKind": "no_ads", "amountMode": "exact_one"}]}
        """;

    /// <summary>A catalog of one coin pack (and a no-ads slot) at <paramref name="revision"/>.</summary>
    public static string Catalog(int revision, int coins = 800, string price = "4.99") => $$$"""
        {"schemaVersion": 1, "revision": {{{revision}}}, "products": [
          {"slotId": "coins_m", "productId": "corvane.coins.800", "displayPriceUsd": "{{{price}}}", "rewards": [{"itemId": "coins", "amount": {{{coins}}}}], "ui": {"titleKey": "shop_coin_800"}},
          {"slotId": "no_ads", "productId": "corvane.no_ads", "displayPriceUsd": "2.99", "rewards": [{"itemId": "300", "amount": 1}], "ui": {"title": "No Ads"}}]}
        """;

    /// <summary>
    /// Runs the command line inside the test process with the server's own clock, capturing both
    /// streams. The exit code is returned unchecked, so a test can also expect a command to fail.
    /// </summary>
    public static (int Code, string Output, string Error) Admin(ServerFixture server, params string[] args)
    {
        // The command must reach the same store as the server: the data folder is passed for both
        // providers, and PostgreSQL needs the connection string as well.
        var common = server.Provider == DatabaseProvider.Postgres
            ? new[] { "--data", server.Folder, "--database-provider", "postgres", "--connection-string", server.ConnectionString! }
            : new[] { "--data", server.Folder };
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = AdminCommandLine.Run(args.Concat(common).ToArray(), output, error, server.Time);
        return (code, output.ToString(), error.ToString());
    }

    public static (int Code, string Output, string Error) Publish(ServerFixture server, string catalog)
    {
        // A random name gives each publish its own file, so a second catalog does not overwrite
        // the first.
        var file = Path.Combine(server.Folder, "catalog-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, catalog);
        return Admin(server, "catalog", "publish", file);
    }

    /// <summary>A server whose data folder holds the reward catalog (as the game's server keeps it) and one published catalog.</summary>
    public static async Task<ServerFixture> StartAsync(DatabaseProvider provider)
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder);
        // The reward catalog is in place before the server starts and before the publish below,
        // whose products name its items.
        File.WriteAllText(Path.Combine(folder, "reward_catalog.json"), REWARD_CATALOG);
        var server = await ServerFixture.StartAsync(folder, provider: provider);
        Assert.Equal(0, Publish(server, Catalog(1)).Code);
        return server;
    }

    /// <summary>
    /// Expects 201, so an account that cannot be created fails the test here and not in a later
    /// store call.
    /// </summary>
    public static async Task<(string Token, string AccountId)> PlayerAsync(ServerFixture server, string name)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/accounts", new { name, password = "password123" });
        Assert.Equal(201, status);
        return (body.GetProperty("token").GetString()!, body.GetProperty("accountId").GetString()!);
    }

    public static string NewClientId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Sends a price of 0.01 whatever the catalog says and still expects 200, so a client's price
    /// that differs from the catalog's must not stop the order. Without a clientId each call is a
    /// new purchase; pass the same one twice to repeat a purchase.
    /// </summary>
    public static async Task<JsonElement> OrderAsync(ServerFixture server, string token, string productId = "corvane.coins.800", string? clientId = null)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/store/orders", new { productId, clientPurchaseId = clientId ?? NewClientId(), priceUsd = "0.01" }, token);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>
    /// Checks only the HTTP status. The payment's outcome is in the body's "state", which the
    /// caller has to read, as PaidAsync does.
    /// </summary>
    public static async Task<JsonElement> PayAsync(ServerFixture server, string token, string orderId, string method = "pay")
    {
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/store/payments", new { orderId, method }, token);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>
    /// Returns the status unchecked so that refusals can be tested too. The defaults match the coin
    /// pack of Catalog; a test that publishes another price must pass it here to match.
    /// </summary>
    public static Task<(int Status, JsonElement Body)> VerifyAsync(ServerFixture server, string token, string receipt, string productId = "corvane.coins.800", string priceUsd = "4.99") =>
        server.SendAsync(HttpMethod.Post, "v1/store/receipts/verify", new { receipt, productId, priceUsd }, token);

    public static Task<(int Status, JsonElement Body)> FinishAsync(ServerFixture server, string token, string key, bool delivered) =>
        server.SendAsync(HttpMethod.Post, $"v1/store/transactions/{key}/finish", new { delivered }, token);

    /// <summary>The account's unfinished transactions as key → state.</summary>
    public static async Task<Dictionary<string, string>> UnfinishedAsync(ServerFixture server, string token)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/store/transactions/unfinished", token: token);
        Assert.Equal(200, status);
        // ToDictionary throws on a repeated key, so a transaction listed twice fails the test.
        return body.GetProperty("transactions").EnumerateArray().ToDictionary(t => t.GetProperty("transactionKey").GetString()!, t => t.GetProperty("state").GetString()!);
    }

    /// <summary>An order paid now: its transaction key and receipt.</summary>
    public static async Task<(string Key, string Receipt)> PaidAsync(ServerFixture server, string token, string productId = "corvane.coins.800")
    {
        var order = await OrderAsync(server, token, productId);
        var paid = await PayAsync(server, token, order.GetProperty("orderId").GetString()!);
        Assert.Equal("PAID", paid.GetProperty("state").GetString());
        return (paid.GetProperty("transactionKey").GetString()!, paid.GetProperty("receipt").GetString()!);
    }
}
