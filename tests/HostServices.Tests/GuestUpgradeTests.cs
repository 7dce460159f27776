/*
 * Drives the upgrade of a guest to a named account over HTTP, on SQLite and on PostgreSQL. The
 * tests make a guest, post a name and password with its token, and then judge the result by
 * reading it back: SessionAsync shows what a token's account is now, SignInAsync whether a name
 * and password open an account, and which one. They cover what the account keeps, the refusals,
 * whose account is changed, and two races. Each test starts a server of its own, so names such as
 * Wren can be used again.
 */
using System.Text.Json;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>A signed-in guest takes a name and a password and keeps its account; everyone else is refused and changes nothing.</summary>
public abstract class GuestUpgradeTests(DatabaseProvider provider) : ProviderTests(provider)
{
    /// <summary>
    /// xUnit does not run the abstract class itself; the tests run through this class and its
    /// sibling, once per database.
    /// </summary>
    public sealed class OnSqlite() : GuestUpgradeTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : GuestUpgradeTests(DatabaseProvider.Postgres);

    private const string PATH = "v1/account/upgrade";
    private const string PASSWORD = "correct horse";

    private static async Task<(string Token, string AccountId)> GuestAsync(ServerFixture server)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/guests", "{}");
        Assert.Equal(201, status);
        return (body.GetProperty("token").GetString()!, body.GetProperty("accountId").GetString()!);
    }

    /// <summary>
    /// The status is asserted here, so a call also proves that the token is still accepted, which
    /// the tests rely on after an upgrade or a refusal.
    /// </summary>
    private static async Task<JsonElement> SessionAsync(ServerFixture server, string token)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>
    /// The status is handed back unchecked because callers expect 200 in some places and 401 in
    /// others.
    /// </summary>
    private static Task<(int Status, JsonElement Body)> SignInAsync(ServerFixture server, string name, string password) =>
        server.SendAsync(HttpMethod.Post, "v1/sessions", new { name, password });

    [Fact]
    public async Task A_guest_takes_a_name_and_keeps_its_id_its_cloud_document_and_its_ledger_and_then_signs_in_by_the_name()
    {
        await using var server = await StoreRig.StartAsync(Provider);
        var (guestToken, guestId) = await GuestAsync(server);
        Assert.Equal(201, (await server.SendAsync(HttpMethod.Put, "v1/cloud/snapshot", "{\"level\":7}", guestToken)).Status);
        // The purchase is paid but not finished, so its key must still be listed as unfinished
        // when the account is read from the second session below.
        var (paidKey, _) = await StoreRig.PaidAsync(server, guestToken);

        var (status, named) = await server.SendAsync(HttpMethod.Post, PATH, new { name = "Wren", password = PASSWORD }, guestToken);

        Assert.Equal(200, status);
        // The id must be the guest's own: the account is changed in place, not replaced by a new
        // one.
        Assert.Equal((guestId, "Wren", false), (named.GetProperty("accountId").GetString(), named.GetProperty("displayName").GetString(), named.GetProperty("isGuest").GetBoolean()));
        // The device that played as the guest goes on with its own session, which now reads as the named account.
        var current = await SessionAsync(server, guestToken);
        Assert.Equal(("Wren", false), (current.GetProperty("displayName").GetString(), current.GetProperty("isGuest").GetBoolean()));

        // Another device signs in by the name and finds the same account with what the guest had.
        var (signedIn, session) = await SignInAsync(server, "wren", PASSWORD);
        Assert.Equal((200, guestId), (signedIn, session.GetProperty("accountId").GetString()));
        var token = session.GetProperty("token").GetString()!;
        var (cloudStatus, cloud) = await server.SendAsync(HttpMethod.Get, "v1/cloud/snapshot", token: token);
        Assert.Equal((200, "{\"level\":7}"), (cloudStatus, cloud.GetRawText()));
        Assert.Contains(paidKey, (await StoreRig.UnfinishedAsync(server, token)).Keys);
    }

    [Fact]
    public async Task A_guests_redeems_and_accepted_terms_stay_with_the_account_it_named()
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        var server = rig.Fixture;
        rig.MakeCode("SPRING-1", "spring", "--reward", "100:5");
        // The rig's PlayerAsync makes an account that already has a name, so the guest is made
        // here and has to accept the terms itself before it redeems.
        var (guestToken, _) = await GuestAsync(server);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/terms", new { version = "2026-01" }, guestToken)).Status);
        // RedeemAsync makes a new request id when none is passed; keeping this one lets the second
        // call repeat the first request.
        var requestId = Guid.NewGuid().ToString("N");
        var (redeemed, redeem) = await rig.RedeemAsync(guestToken, "SPRING-1", requestId);
        Assert.Equal(200, redeemed);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, PATH, new { name = "Wren", password = PASSWORD }, guestToken)).Status);

        var token = (await SignInAsync(server, "Wren", PASSWORD)).Body.GetProperty("token").GetString()!;

        // The same request answers the guest's own transaction; the code counts one use, by this account.
        var (again, replay) = await rig.RedeemAsync(token, "SPRING-1", requestId);
        Assert.Equal((200, GiftCodeRig.Text(redeem, "transactionKey")), (again, GiftCodeRig.Text(replay, "transactionKey")));
        Assert.Equal(1, server.Server.Context.GiftCodes.FindCode("SPRING-1")!.UsedCount);
        Assert.True((await SessionAsync(server, token)).GetProperty("termsAccepted").GetBoolean());
    }

    public enum Caller
    {
        NoSession,
        NamedAccount,
        Guest,
    }

    /// <summary>
    /// The columns are caller, name, password, status and error code. The first two rows use a name
    /// and password that would be accepted, so only the caller can be the reason for refusal.
    /// "MIRA" and " mira " both clash with the existing Mira, as case and outer spaces do not
    /// count, while the space inside "has space" makes the name invalid.
    /// </summary>
    public static TheoryData<Caller, string, string, int, string> Refusals() => new()
    {
        { Caller.NoSession, "Wren", PASSWORD, 401, "SESSION_INVALID" },
        { Caller.NamedAccount, "Wren", PASSWORD, 409, "ALREADY_NAMED" },
        { Caller.Guest, "MIRA", PASSWORD, 409, "NAME_TAKEN" },
        { Caller.Guest, " mira ", PASSWORD, 409, "NAME_TAKEN" },
        { Caller.Guest, "ab", PASSWORD, 400, "NAME_INVALID" },
        { Caller.Guest, "has space", PASSWORD, 400, "NAME_INVALID" },
        { Caller.Guest, "Wren", "short", 400, "PASSWORD_INVALID" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_upgrade_answers_why_and_leaves_every_account_as_it_was(Caller caller, string name, string password, int status, string code)
    {
        await using var server = await StartServerAsync();
        // Mira and the guest exist in every case, whichever of them calls: she holds the taken
        // name and is also the named caller, and both are checked for changes at the end.
        var miraToken = await server.CreateAccountAsync("Mira", "mira's password");
        var (guestToken, _) = await GuestAsync(server);
        var token = caller switch
        {
            Caller.NoSession => null,
            Caller.NamedAccount => miraToken,
            _ => guestToken,
        };

        var (answered, body) = await server.SendAsync(HttpMethod.Post, PATH, new { name, password }, token);

        Assert.Equal((status, code), (answered, body.GetProperty("error").GetString()));
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        Assert.True((await SessionAsync(server, guestToken)).GetProperty("isGuest").GetBoolean());
        Assert.Equal("Mira", (await SessionAsync(server, miraToken)).GetProperty("displayName").GetString());
        Assert.Equal(200, (await SignInAsync(server, "Mira", "mira's password")).Status);
        // The refused pair must open nothing. For "Wren" there is no such account; for " mira "
        // the trimmed name does exist, so the 401 shows that her password was not replaced by the
        // refused one.
        Assert.Equal(401, (await SignInAsync(server, name.Trim(), password)).Status);
    }

    [Fact]
    public async Task Another_accounts_id_in_the_body_is_ignored_the_session_alone_names_the_account()
    {
        await using var server = await StartServerAsync();
        var (ownToken, ownId) = await GuestAsync(server);
        var (otherToken, otherId) = await GuestAsync(server);

        // The body names the other guest under two property names, while the token belongs to the
        // first; the id in the answer tells which of them the server followed.
        var (status, body) = await server.SendAsync(HttpMethod.Post, PATH, new { accountId = otherId, id = otherId, name = "Wren", password = PASSWORD }, ownToken);

        Assert.Equal((200, ownId), (status, body.GetProperty("accountId").GetString()));
        Assert.True((await SessionAsync(server, otherToken)).GetProperty("isGuest").GetBoolean());
        Assert.Equal(ownId, (await SignInAsync(server, "Wren", PASSWORD)).Body.GetProperty("accountId").GetString());
    }

    [Fact]
    public async Task Guests_racing_for_one_name_get_it_once_and_the_others_stay_guests()
    {
        await using var server = await StartServerAsync();
        var guests = new List<(string Token, string AccountId)>();
        // The guests are made one after another before the race, so that only the upgrades
        // overlap.
        for (var i = 0; i < 8; i++) guests.Add(await GuestAsync(server));

        // WhenAll runs through the whole sequence before it waits, so all eight requests are
        // started without waiting for an answer.
        var answers = await Task.WhenAll(guests.Select(g => server.SendAsync(HttpMethod.Post, PATH, new { name = "Kestrel", password = PASSWORD }, g.Token)));

        Assert.Single(answers, a => a.Status == 200);
        Assert.All(answers.Where(a => a.Status != 200), a => Assert.Equal((409, "NAME_TAKEN"), (a.Status, a.Body.GetProperty("error").GetString())));
        var winner = answers.Single(a => a.Status == 200).Body.GetProperty("accountId").GetString();
        Assert.Equal(winner, (await SignInAsync(server, "Kestrel", PASSWORD)).Body.GetProperty("accountId").GetString());
        // The seven losers must still be guests on their own tokens: a lost race may not leave an
        // account half changed.
        foreach (var guest in guests.Where(g => g.AccountId != winner))
        {
            Assert.True((await SessionAsync(server, guest.Token)).GetProperty("isGuest").GetBoolean());
        }
    }

    [Fact]
    public async Task One_guest_racing_for_two_names_gets_one_of_them_and_is_refused_the_other()
    {
        await using var server = await StartServerAsync();
        var (token, _) = await GuestAsync(server);
        var names = new[] { "Kestrel", "Merlin", "Hobby", "Lanner" };

        var answers = await Task.WhenAll(names.Select(n => server.SendAsync(HttpMethod.Post, PATH, new { name = n, password = PASSWORD }, token)));

        Assert.Single(answers, a => a.Status == 200);
        // The losing requests ask for names nobody else holds, so the refusal is ALREADY_NAMED,
        // not NAME_TAKEN: by then the account is no longer a guest.
        Assert.All(answers.Where(a => a.Status != 200), a => Assert.Equal((409, "ALREADY_NAMED"), (a.Status, a.Body.GetProperty("error").GetString())));
        var kept = answers.Single(a => a.Status == 200).Body.GetProperty("displayName").GetString()!;
        Assert.Equal(kept, (await SessionAsync(server, token)).GetProperty("displayName").GetString());
        // The password is the same for all four names, so the name alone decides: the kept one
        // signs in with 200 and the other three get 401, which shows that no refused name was
        // stored as well.
        foreach (var name in names) Assert.Equal(name == kept ? 200 : 401, (await SignInAsync(server, name, PASSWORD)).Status);
    }
}
