using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// Ids a client sends back (an order id in a body, a transaction key in a path) are refused unless they have the form
/// the server mints, before any query or log line sees them: a line feed cannot forge a log line and a NUL cannot reach
/// PostgreSQL, which refuses the byte.
/// </summary>
public abstract class ForeignIdTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : ForeignIdTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ForeignIdTests(DatabaseProvider.Postgres);

    private const string HEX32 = "0123456789abcdef0123456789abcdef";

    /// <summary>A forged log line: a time stamp from long before the server ran, so that a line starting with it is the forgery.</summary>
    private const string FORGED = "\r\n1999-01-01T00:00:00.0000000+00:00 Information HostServices: forged";

    /// <summary>How a real id (given as {0}) is spoiled: each answers 400, whatever the store.</summary>
    public static TheoryData<string> Spoilt() => new()
    {
        "{0}" + FORGED,
        "{0}\0",
        "\0",
        "{0}\n",
        "upper:{0}",
        "short:{0}",
        "other:{0}",
        "",
    };

    private static string Spoil(string how, string real, string other) => how switch
    {
        "upper:{0}" => real.ToUpperInvariant(),
        "short:{0}" => real[..^1],
        "other:{0}" => other,
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, how, real),
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task A_malformed_order_id_is_refused_as_a_bad_request_and_leaves_the_order_to_pay(string how)
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(server, "Buyer");
        var orderId = (await StoreRig.OrderAsync(server, token)).GetProperty("orderId").GetString()!;

        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/store/payments", new { orderId = Spoil(how, orderId, "txn_" + HEX32), method = "pay" }, token);

        Assert.Equal((400, "BAD_REQUEST"), (status, body.GetProperty("error").GetString()));
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        AssertNoForgedLine(server);
        // A well-formed id the account does not have is still unknown, and the real one still pays.
        var (unknown, unknownBody) = await server.SendAsync(HttpMethod.Post, "v1/store/payments", new { orderId = "ord_" + HEX32[..24], method = "pay" }, token);
        Assert.Equal((404, "ORDER_NOT_FOUND"), (unknown, unknownBody.GetProperty("error").GetString()));
        Assert.Equal("PAID", (await StoreRig.PayAsync(server, token, orderId)).GetProperty("state").GetString());
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task A_malformed_transaction_key_is_refused_as_a_bad_request_and_writes_no_line_of_its_own_to_the_log(string how)
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(server, "Buyer");
        var (key, receipt) = await StoreRig.PaidAsync(server, token);
        Assert.Equal(200, (await StoreRig.VerifyAsync(server, token, receipt)).Status);
        var spoilt = Spoil(how, key, "ord_" + HEX32[..24]);
        // An empty key is another path, which the server does not serve at all.
        if (spoilt.Length == 0) return;

        var (status, body) = await StoreRig.FinishAsync(server, token, Uri.EscapeDataString(spoilt), delivered: true);

        // The web server itself refuses a NUL in a path (400 without a body) before any endpoint sees it.
        if (spoilt.Contains('\0', StringComparison.Ordinal)) Assert.Equal(400, status);
        else Assert.Equal((400, "BAD_REQUEST"), (status, body.GetProperty("error").GetString()));
        AssertNoForgedLine(server);
        var (unknown, unknownBody) = await StoreRig.FinishAsync(server, token, "txn_" + HEX32, delivered: true);
        Assert.Equal((404, "TRANSACTION_NOT_FOUND"), (unknown, unknownBody.GetProperty("error").GetString()));
        Assert.Equal("VERIFIED", (await StoreRig.UnfinishedAsync(server, token))[key]);
        Assert.Equal(200, (await StoreRig.FinishAsync(server, token, key, delivered: true)).Status);
    }

    private static void AssertNoForgedLine(ServerFixture server)
    {
        using var stream = new FileStream(server.Server.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, line => line.StartsWith("1999-", StringComparison.Ordinal));
    }
}
