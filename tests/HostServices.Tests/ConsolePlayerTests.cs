/*
 * Checks that what operators see and do on the players and payments pages agrees with the API and
 * the ledger, on both database providers. Each test first creates the player's side through the
 * API, then signs in to the console, acts on a page, and goes back to the API or the ledger to
 * confirm the effect. The audit trail is checked last, since each operator action must leave its
 * entry there.
 */
using System.Net;
using System.Text;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>The console's players and payments pages in a real browser, against what the API did for the player.</summary>
public abstract class ConsolePlayerTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : ConsolePlayerTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ConsolePlayerTests(DatabaseProvider.Postgres);

    /// <summary>
    /// The player page's expected facts come from these values, such as maxLevel 7 and coins 135.
    /// skin_owl is present but false, so that the test can tell owned skins from merely listed
    /// ones.
    /// </summary>
    private const string DOCUMENT = """
        {"schemaVersion":1,"progress":{"maxLevel":7,"highScore":5120,"selectedSkins":[]},"wallet":{"coins":135,"savedAt":1},
        "lives":{"count":4,"newLifeAt":0,"infiniteUntil":0,"savedAt":1},"ownership":{"noAds":false,"skins":{"skin_fox":true,"skin_owl":false}},
        "processedTransactions":[],"processedRedeems":[],"savedAt":1}
        """;

    [Fact]
    public async Task A_players_page_shows_the_cloud_save_the_sessions_and_the_orders_and_a_session_can_be_revoked()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var (token, accountId) = await StoreRig.PlayerAsync(rig.Server, "player-one");
        // Opens a second session on the same account, so that one can be revoked while the other
        // must survive.
        var (second, _) = await SignInAsPlayerAsync(rig.Server, "player-one");
        await StoreRig.PlayerAsync(rig.Server, "player-two");
        using (var upload = new HttpRequestMessage(HttpMethod.Put, "v1/cloud/snapshot") { Content = new StringContent(DOCUMENT, Encoding.UTF8, "application/json") })
        {
            upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.Created, (await rig.Server.Client.SendAsync(upload)).StatusCode);
        }
        await StoreRig.PaidAsync(rig.Server, token);
        await rig.SignInAsync();

        // The upper-case query finds both lower-case names, so the name search ignores case and
        // matches from the start.
        var found = await rig.OpenAsync("/players?q=PLAYER-", "players-search");
        Assert.Contains("player-one", found, StringComparison.Ordinal);
        Assert.Contains("player-two", found, StringComparison.Ordinal);
        Assert.Contains(accountId, await rig.OpenAsync("/players?q=" + accountId), StringComparison.Ordinal);
        // The underscore must be taken literally. As an SQL LIKE wildcard it would stand for any
        // one character, and "player_" would match "player-one".
        Assert.Contains("No account has the id player_ or a name starting with it.", await rig.OpenAsync("/players?q=player_"), StringComparison.Ordinal);
        // This prefix fits player-one but not player-two, and the click that follows opens the
        // player's page through the link in the results.
        await rig.OpenAsync("/players?q=player-o");
        await rig.SubmitAsync("text=player-one");
        var page = await rig.Page.InnerTextAsync("main");
        await rig.ScreenshotAsync("player");

        foreach (var fact in new[] { "Highest level\n7", "High score\n5120", "Coins\n135", "Lives\n4", "Skins owned\nskin_fox", "Coins x800", "$4.99", "PAID" })
        {
            Assert.Contains(fact, page, StringComparison.Ordinal);
        }
        // Looks only in the second list of facts, where the false entry for skin_owl must not be
        // shown as owned.
        Assert.DoesNotContain("skin_owl", await rig.Page.InnerTextAsync("dl.facts >> nth=1"), StringComparison.Ordinal);
        var html = await rig.Page.ContentAsync();
        Assert.DoesNotContain(token, html, StringComparison.Ordinal);
        Assert.DoesNotContain(Security.SessionToken.HashOf(token), html, StringComparison.Ordinal);
        // A session is identified by the first 12 characters of its token's hash. Neither the
        // first session's token nor its full hash may appear in the page.
        Assert.Contains(Security.SessionToken.HashOf(second)[..12], html, StringComparison.Ordinal);

        await rig.SubmitAsync($"tr:has-text('{Security.SessionToken.HashOf(second)[..12]}') >> text=Revoke");
        Assert.Contains($"Session {Security.SessionToken.HashOf(second)[..12]} revoked.", await rig.Page.InnerTextAsync("main"), StringComparison.Ordinal);
        Assert.Equal(401, (await rig.Server.SendAsync(HttpMethod.Get, "v1/session", token: second)).Status);
        // The first session still answers 200, which shows that the revocation hit one session and
        // not the whole account.
        Assert.Equal(200, (await rig.Server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
        Assert.Contains(rig.Audit(), e => e.Action == "session revoke" && e.Detail.Contains(accountId, StringComparison.Ordinal) && e.Operator == ConsoleRig.OPERATOR);
        await rig.OpenAsync("/audit", "audit");
    }

    /// <summary>
    /// The decision also serves as the value of the button to click, so a new case needs a button
    /// with that value in the payment's row.
    /// </summary>
    [Theory]
    [InlineData("paid")]
    [InlineData("declined")]
    public async Task A_settled_pending_payment_is_delivered_once_and_a_declined_one_never(string decision)
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var (token, _) = await StoreRig.PlayerAsync(rig.Server, "buyer");
        var order = await StoreRig.OrderAsync(rig.Server, token);
        var key = (await StoreRig.PayAsync(rig.Server, token, order.GetProperty("orderId").GetString()!, "later")).GetProperty("transactionKey").GetString()!;
        // While the payment is pending, the game is told of nothing to deliver; that changes only
        // when an operator settles it.
        Assert.Empty(await StoreRig.UnfinishedAsync(rig.Server, token));
        await rig.SignInAsync();

        Assert.Contains(key, await rig.OpenAsync("/payments", "payments"), StringComparison.Ordinal);
        await rig.SubmitAsync($"tr:has-text('{key}') >> button[value={decision}]");
        var after = await rig.Page.InnerTextAsync("main");
        await rig.ScreenshotAsync("payments-" + decision);

        Assert.Contains(decision == "paid" ? $"Payment {key} settled" : $"Payment {key} declined", after, StringComparison.Ordinal);
        Assert.Contains("No payments are pending.", after, StringComparison.Ordinal);
        var unfinished = await StoreRig.UnfinishedAsync(rig.Server, token);
        if (decision == "paid")
        {
            Assert.Equal(TransactionStates.PAID, Assert.Single(unfinished).Value);
            // Follows the game's own path for a settled payment: the receipt is verified, the
            // transaction is finished as delivered, and the unfinished list is then empty, so it
            // is not offered again.
            var receipt = rig.Server.Server.Context.Ledger.Find(key)!.Receipt!;
            Assert.Equal(200, (await StoreRig.VerifyAsync(rig.Server, token, receipt)).Status);
            Assert.Equal(200, (await StoreRig.FinishAsync(rig.Server, token, key, delivered: true)).Status);
            Assert.Empty(await StoreRig.UnfinishedAsync(rig.Server, token));
        }
        else
        {
            Assert.Empty(unfinished);
            Assert.Equal(TransactionStates.DECLINED, rig.Server.Server.Context.Ledger.Find(key)!.State);
        }
        // The ledger's table counts the transaction under the state it is in now.
        var ledger = await rig.OpenAsync("/payments");
        // The day is taken from the server's clock, which the test moves itself, and not from the
        // machine's.
        var today = OperatorConsole.ConsoleQueries.Day(rig.Server.Time.GetUtcNow().ToUnixTimeMilliseconds());
        // The transaction appears in exactly one of the five counts: the fourth once it is paid
        // and finished, the fifth when declined. The zero in the other counts shows that it left
        // its earlier state.
        Assert.Contains(decision == "paid" ? $"{today}\t0\t0\t0\t1\t0" : $"{today}\t0\t0\t0\t0\t1", ledger, StringComparison.Ordinal);
        Assert.Single(rig.Audit(), e => e.Action == (decision == "paid" ? "payment settle" : "payment decline") && e.Detail.StartsWith(key, StringComparison.Ordinal));
    }

    private static async Task<(string Token, string AccountId)> SignInAsPlayerAsync(ServerFixture server, string name)
    {
        // The password has to be the one StoreRig.PlayerAsync registered the player with, or the
        // status check below fails.
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name, password = "password123" });
        Assert.Equal(200, status);
        return (body.GetProperty("token").GetString()!, body.GetProperty("accountId").GetString()!);
    }
}
