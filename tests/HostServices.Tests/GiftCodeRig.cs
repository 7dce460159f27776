using System.Text;
using System.Text.Json;
using HostServices.Admin;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// A real server with a reward catalog, the operator command line on its data folder (on the server's manual clock),
/// and players who have accepted the terms and redeem over TLS.
/// </summary>
public sealed class GiftCodeRig : IAsyncDisposable
{
    public const string CATALOG = """
        {"schemaVersion": 1, "items": [
          {"itemId": "100", "type": "currency", "name": "Coins", "grantKind": "coins", "amountMode": "add", "amountUnit": "coin", "display": true, "permission": true, "aliases": ["coins"]},
          {"itemId": "200", "type": "lives", "name": "Extra Life", "grantKind": "extra_lives", "amountMode": "add", "amountUnit": "life", "display": true, "permission": true},
          {"itemId": "300", "type": "entitlement", "name": "No Ads", "grantKind": "no_ads", "amountMode": "exact_one", "amountUnit": "entitlement", "display": true, "permission": true},
          {"itemId": "900", "type": "currency", "name": "Old Gems", "grantKind": "coins", "amountMode": "add", "amountUnit": "gem", "display": false, "permission": true, "enabled": false}
        ]}
        """;

    private int players;

    private GiftCodeRig(ServerFixture fixture) => Fixture = fixture;

    public ServerFixture Fixture { get; }

    public string Folder => Fixture.Folder;

    /// <summary>A server given the catalog file from outside its folder, as the game's embedded one is.</summary>
    public static async Task<GiftCodeRig> StartAsync(DatabaseProvider provider = DatabaseProvider.Sqlite, string? folder = null)
    {
        var catalog = Path.Combine(Path.GetTempPath(), "catalog-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(catalog, CATALOG);
        try
        {
            return new GiftCodeRig(await ServerFixture.StartAsync(folder, provider: provider, rewardCatalogPath: catalog));
        }
        finally
        {
            File.Delete(catalog);
        }
    }

    /// <summary>Runs one operator command on the data folder and database; the exit code and what it wrote to each stream.</summary>
    public (int Exit, string Output, string Error) Admin(params string[] args) => Run(args.Concat(StoreArguments(Folder)).ToArray(), Fixture.Time);

    /// <summary>The common options naming the data folder and, on PostgreSQL, the database.</summary>
    public string[] StoreArguments(string folder) => Fixture.ConnectionString == null
        ? new[] { "--data", folder }
        : new[] { "--data", folder, "--database-provider", "postgres", "--connection-string", Fixture.ConnectionString };

    public static (int Exit, string Output, string Error) Run(string[] args, TimeProvider? time = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = AdminCommandLine.Run(args, output, error, time);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>Makes a campaign and a code, asserting both were accepted.</summary>
    public void MakeCode(string code, string campaign = "spring", params string[] options)
    {
        if (Fixture.Server.Context.GiftCodes.FindCampaign(campaign) == null) Assert.Equal(0, Admin("campaign", "create", campaign).Exit);
        var made = Admin(new[] { "giftcode", "create", code, "--campaign", campaign }.Concat(options).ToArray());
        Assert.True(made.Exit == 0, made.Error);
    }

    /// <summary>A new account that has accepted the terms; its session token.</summary>
    public async Task<string> PlayerAsync()
    {
        var token = await Fixture.CreateAccountAsync("player" + Interlocked.Increment(ref players), "a long password");
        var (status, _) = await Fixture.SendAsync(HttpMethod.Post, "v1/terms", new { version = "2026-01" }, token);
        Assert.Equal(200, status);
        return token;
    }

    public async Task<(int Status, JsonElement Body)> RedeemAsync(string token, string code, string? requestId = null, string? language = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/giftcodes/redeem");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        if (language != null) request.Headers.TryAddWithoutValidation("Accept-Language", language);
        request.Content = new StringContent(JsonSerializer.Serialize(new { code, requestId = requestId ?? Guid.NewGuid().ToString("N") }), Encoding.UTF8, "application/json");
        using var response = await Fixture.Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public static string Text(JsonElement body, string name) => body.GetProperty(name).GetString()!;

    public ValueTask DisposeAsync() => Fixture.DisposeAsync();
}
