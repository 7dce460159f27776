/*
 * Takes purchases through the store's endpoints with the help of StoreRig: an order is made, paid,
 * its receipt verified and the transaction finished. A payment made at once goes from PAID to
 * VERIFIED to FINISHED, while one made later starts as PENDING until an operator command turns it
 * into PAID or DECLINED. The transaction key ties these steps together and the receipt is what
 * verification takes. The tests read the resulting state back from the list of unfinished
 * transactions and from the operator's ledger.
 */
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// Abstract, so the runner passes it over and runs its tests once through each nested class, which
/// names the database.
/// </summary>
public abstract class StorePaymentTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : StorePaymentTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : StorePaymentTests(DatabaseProvider.Postgres);

    /// <summary>
    /// Fault, HTTP status and error code. The fault is matched by its text in the test's switch,
    /// where "reused" has no arm of its own and falls to the last one, so a new row without a
    /// matching arm would run as a reuse.
    /// </summary>
    public static TheoryData<string, int, string> Refusals() => new()
    {
        { "bad signature", 400, "RECEIPT_INVALID" },
        { "another server's receipt", 400, "RECEIPT_INVALID" },
        { "other account", 403, "RECEIPT_ACCOUNT" },
        { "other product", 409, "RECEIPT_PRODUCT" },
        { "other price", 409, "RECEIPT_PRICE" },
        { "reused", 409, "RECEIPT_USED" },
    };

    /// <summary>Each refusal leaves the transaction paid and still to verify, except a reuse, which the first check verified.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_receipt_verifies_only_for_its_account_product_and_price_and_only_once(string fault, int status, string code)
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(server, "Buyer");
        var (key, receipt) = await StoreRig.PaidAsync(server, token);

        // Each arm departs from a valid verification in one respect. For the bad signature the
        // last four characters become AAAA, or BBBB when the receipt already ends in AAAA, so the
        // text is sure to differ. The second player in "other account" presents a receipt that is
        // valid in itself, and only the account is wrong.
        var (checkedStatus, body) = fault switch
        {
            "bad signature" => await StoreRig.VerifyAsync(server, token, receipt[..^4] + (receipt.EndsWith("AAAA", StringComparison.Ordinal) ? "BBBB" : "AAAA")),
            "another server's receipt" => await StoreRig.VerifyAsync(server, token, await ForeignReceiptAsync()),
            "other account" => await StoreRig.VerifyAsync(server, (await StoreRig.PlayerAsync(server, "Thief")).Token, receipt),
            "other product" => await StoreRig.VerifyAsync(server, token, receipt, productId: "corvane.no_ads"),
            "other price" => await StoreRig.VerifyAsync(server, token, receipt, priceUsd: "0.99"),
            _ => await VerifyTwiceAsync(server, token, receipt),
        };
        Assert.Equal((status, code), (checkedStatus, body.GetProperty("error").GetString()));
        // The buyer's own list is read, so this also shows that an attempt by another account left
        // the buyer's transaction as it was.
        Assert.Equal(fault == "reused" ? "VERIFIED" : "PAID", (await StoreRig.UnfinishedAsync(server, token))[key]);
    }

    [Fact]
    public async Task The_server_prices_the_order_and_a_transaction_goes_verified_then_finished_with_the_rewards_of_its_revision()
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, accountId) = await StoreRig.PlayerAsync(server, "Buyer");
        var clientId = StoreRig.NewClientId();
        var order = await StoreRig.OrderAsync(server, token, clientId: clientId);
        // The client's price is ignored; the order carries the catalog's.
        Assert.Equal(("4.99", 1, "Coins x800"), (order.GetProperty("priceUsd").GetString(), order.GetProperty("catalogRevision").GetInt32(), order.GetProperty("title").GetString()));
        // The same client id for the same product answers the order already made, so a client may
        // repeat a request whose answer it lost. The same id for a different product is a
        // conflict, as the next request shows.
        Assert.Equal(order.GetProperty("orderId").GetString(), (await StoreRig.OrderAsync(server, token, clientId: clientId)).GetProperty("orderId").GetString());
        var (reused, _) = await server.SendAsync(HttpMethod.Post, "v1/store/orders", new { productId = "corvane.no_ads", clientPurchaseId = clientId }, token);
        Assert.Equal(409, reused);

        // A new revision after the order was made changes nothing about it.
        Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(2, coins: 900, price: "5.99")).Code);
        var orderId = order.GetProperty("orderId").GetString()!;
        var paid = await StoreRig.PayAsync(server, token, orderId);
        var key = paid.GetProperty("transactionKey").GetString()!;
        // Paying the same order again (an answer lost on the way) answers the same transaction: one charge.
        Assert.Equal(key, (await StoreRig.PayAsync(server, token, orderId)).GetProperty("transactionKey").GetString());
        // A transaction that is paid but not yet verified cannot be finished, even when the client
        // reports it as delivered.
        Assert.Equal(409, (await StoreRig.FinishAsync(server, token, key, true)).Status);

        var (verifiedStatus, verified) = await StoreRig.VerifyAsync(server, token, paid.GetProperty("receipt").GetString()!);
        Assert.Equal(200, verifiedStatus);
        // Revision 2 with 900 coins is current by now, yet the answer still carries revision 1 and
        // 800 coins, the terms on which the order was made.
        Assert.Equal((key, "VERIFIED", accountId, clientId, 1, "[{\"itemId\":\"100\",\"amount\":800}]"), (
            verified.GetProperty("transactionKey").GetString(), verified.GetProperty("state").GetString(), verified.GetProperty("accountId").GetString(),
            verified.GetProperty("clientPurchaseId").GetString(), verified.GetProperty("catalogRevision").GetInt32(), verified.GetProperty("rewardJson").GetString()));

        // Not delivered: it stays unfinished and is offered again. Delivered: finished for good, and a repeat is harmless.
        Assert.Equal((200, "VERIFIED"), await StateAfterFinishAsync(server, token, key, false));
        Assert.Equal("VERIFIED", (await StoreRig.UnfinishedAsync(server, token))[key]);
        var (otherToken, _) = await StoreRig.PlayerAsync(server, "Other");
        // Another account gets the same answer as for a key that does not exist, and the owner can
        // still finish the transaction afterwards.
        Assert.Equal(404, (await StoreRig.FinishAsync(server, otherToken, key, true)).Status);
        Assert.Equal((200, "FINISHED"), await StateAfterFinishAsync(server, token, key, true));
        Assert.Equal((200, "FINISHED"), await StateAfterFinishAsync(server, token, key, true));
        // Being finished takes the transaction off the list, while the ledger below keeps it.
        Assert.Empty(await StoreRig.UnfinishedAsync(server, token));

        var ledger = StoreRig.Admin(server, "ledger", accountId);
        Assert.Equal(0, ledger.Code);
        Assert.Contains(key, ledger.Output, StringComparison.Ordinal);
        Assert.Contains("FINISHED", ledger.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_payment_made_later_waits_for_the_operator_who_settles_or_declines_it()
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, accountId) = await StoreRig.PlayerAsync(server, "Later");
        // The last argument chooses a payment that is not settled at once. Two are made for
        // different products, so that one can be settled and the other declined.
        var later = await StoreRig.PayAsync(server, token, (await StoreRig.OrderAsync(server, token)).GetProperty("orderId").GetString()!, "later");
        var declined = await StoreRig.PayAsync(server, token, (await StoreRig.OrderAsync(server, token, "corvane.no_ads")).GetProperty("orderId").GetString()!, "later");
        var key = later.GetProperty("transactionKey").GetString()!;
        var declinedKey = declined.GetProperty("transactionKey").GetString()!;
        // The receipt may be left out or be a JSON null; both count as having none. Only a string
        // would mean that an unpaid transaction can be verified.
        Assert.Equal(("PENDING", false), (later.GetProperty("state").GetString(), later.TryGetProperty("receipt", out var none) && none.ValueKind == System.Text.Json.JsonValueKind.String));
        // A pending payment is not offered to the game, so nothing can be delivered before the
        // operator settles it.
        Assert.Empty(await StoreRig.UnfinishedAsync(server, token));

        var pending = StoreRig.Admin(server, "payments", "pending");
        Assert.Equal(0, pending.Code);
        Assert.Contains(key, pending.Output, StringComparison.Ordinal);
        Assert.Contains(accountId, pending.Output, StringComparison.Ordinal);
        // Every line starts its columns where the header does, however long the ids are.
        var lines = pending.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The header and one line for each of the two payments.
        Assert.Equal(3, lines.Length);
        // Both product ids begin with "corvane.", so the position of that text marks where the
        // product column starts in each line.
        Assert.All(lines.Skip(1), line => Assert.Equal(lines[0].IndexOf("PRODUCT", StringComparison.Ordinal), line.IndexOf("corvane.", StringComparison.Ordinal)));
        var listed = System.Text.Json.JsonDocument.Parse(StoreRig.Admin(server, "payments", "pending", "--json").Output).RootElement;
        // Both sides are sorted because the order of the list is not part of what is checked.
        Assert.Equal(new[] { key, declinedKey }.Order(), listed.EnumerateArray().Select(p => p.GetProperty("transactionKey").GetString()!).Order());
        Assert.All(listed.EnumerateArray(), p => Assert.Equal(accountId, p.GetProperty("accountId").GetString()));

        // The exit codes tell the outcomes apart: 0 for a payment settled or declined, 1 for a key
        // that is unknown or no longer pending, and 2 for a command without its key.
        Assert.Equal(0, StoreRig.Admin(server, "payments", "settle", key).Code);
        Assert.Equal(0, StoreRig.Admin(server, "payments", "settle", declinedKey, "--decline").Code);
        var again = StoreRig.Admin(server, "payments", "settle", key);
        Assert.Equal(1, again.Code);
        Assert.Contains("is PAID, not pending", again.Error, StringComparison.Ordinal);
        Assert.Equal(1, StoreRig.Admin(server, "payments", "settle", "txn_unknown").Code);
        Assert.Equal(2, StoreRig.Admin(server, "payments", "settle").Code);

        // Settled, it is offered to the game like any paid transaction, with its receipt; declined, it never is.
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/store/transactions/unfinished", token: token);
        Assert.Equal(200, status);
        var offered = Assert.Single(body.GetProperty("transactions").EnumerateArray());
        Assert.Equal((key, "PAID"), (offered.GetProperty("transactionKey").GetString(), offered.GetProperty("state").GetString()));
        // The receipt did not exist while the payment was pending, so this one came with the
        // settlement, and it must verify like that of a payment made at once.
        Assert.Equal(200, (await StoreRig.VerifyAsync(server, token, offered.GetProperty("receipt").GetString()!)).Status);
        Assert.Contains("DECLINED", StoreRig.Admin(server, "ledger", accountId).Output, StringComparison.Ordinal);
        Assert.Contains("No payments are pending.", StoreRig.Admin(server, "payments", "pending").Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_signing_key_outlives_the_node_that_made_it_and_never_reaches_the_log()
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(server, "Keeper");
        var (_, receipt) = await StoreRig.PaidAsync(server, token);

        // Another node on a shared database, or the same server after a restart, verifies the receipt.
        string log;
        // On PostgreSQL a second node shares the database; on SQLite a restart of the same server
        // takes its place. Either way the receipt is checked by a server instance that did not
        // sign it, so the key has to come from the database.
        if (Provider == DatabaseProvider.Postgres)
        {
            await using var node = await server.StartAnotherNodeAsync();
            Assert.Equal(200, (await StoreRig.VerifyAsync(node, token, receipt)).Status);
            // Both logs are searched, since one node signed the receipt and the other verified it.
            log = File.ReadAllText(server.Server.LogPath) + File.ReadAllText(node.Server.LogPath);
        }
        else
        {
            await server.RestartAsync();
            Assert.Equal(200, (await StoreRig.VerifyAsync(server, token, receipt)).Status);
            log = File.ReadAllText(server.Server.LogPath);
        }

        string secret;
        using (var connection = server.Server.Context.Database.Open())
        using (var command = connection.CreateCommand())
        {
            // Reads the signing key from its table so that the exact text can be looked for in the
            // log. The first row is taken, and the table is expected to hold just that one.
            command.CommandText = "SELECT secret FROM server_keys;";
            secret = (string)command.ExecuteScalar()!;
        }
        // Comes first to show that the log really covers the verification; without it, the two
        // absences below would also hold for an empty log.
        Assert.Contains("store receipt verified", log, StringComparison.Ordinal);
        Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        Assert.DoesNotContain(receipt, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first verification has to succeed, otherwise the refusal of the second would say nothing
    /// about reuse.
    /// </summary>
    private static async Task<(int Status, System.Text.Json.JsonElement Body)> VerifyTwiceAsync(ServerFixture server, string token, string receipt)
    {
        Assert.Equal(200, (await StoreRig.VerifyAsync(server, token, receipt)).Status);
        return await StoreRig.VerifyAsync(server, token, receipt);
    }

    /// <summary>A receipt signed by another server's key, for the same product and price.</summary>
    private async Task<string> ForeignReceiptAsync()
    {
        // Runs on SQLite whichever database the test uses: a separate server with a database of
        // its own has a key of its own. Only the receipt leaves the method, and the server is
        // stopped before the caller presents it elsewhere.
        await using var foreign = await StoreRig.StartAsync(DatabaseProvider.Sqlite);
        var (token, _) = await StoreRig.PlayerAsync(foreign, "Forger");
        return (await StoreRig.PaidAsync(foreign, token)).Receipt;
    }

    /// <summary>
    /// Reads the state from the answer to the finish request itself, so it suits calls that are
    /// expected to succeed; the refused ones in the test look at the status alone.
    /// </summary>
    private static async Task<(int, string?)> StateAfterFinishAsync(ServerFixture server, string token, string key, bool delivered)
    {
        var (status, body) = await StoreRig.FinishAsync(server, token, key, delivered);
        return (status, body.GetProperty("state").GetString());
    }
}
