/*
 * Checks accounts, guests and sessions through the HTTP endpoints of a real server started for
 * each test. A token from creating an account, signing in or joining as a guest is passed back on
 * later calls to see whether its session still lives. Expiry is reached by moving the server's own
 * clock, and persistence by restarting the server on the same folder. The tests sit in an abstract
 * base, and the nested classes run them once on SQLite and once on Postgres.
 */
using HostServices.Data;

namespace HostServices.Tests;

public abstract class AccountAndSessionTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : AccountAndSessionTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : AccountAndSessionTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task An_account_signs_in_with_its_password_only_and_its_session_ends_when_revoked_or_expired()
    {
        // The lifetime is set here because the expiry step below advances the clock by just over
        // this hour.
        await using var server = await StartServerAsync(sessionLifetime: TimeSpan.FromHours(1));
        // Creating an account also opens a session; the returned token is used below as the first
        // of two.
        var created = await server.CreateAccountAsync("Mira", "correct horse");

        // Names compare without case, so a second "mira" is the same name.
        var (dupStatus, dup) = await server.SendAsync(HttpMethod.Post, "v1/accounts", new { name = "mira", password = "another one" });
        Assert.Equal(409, dupStatus);
        Assert.Equal("NAME_TAKEN", dup.GetProperty("error").GetString());

        var (wrongStatus, wrong) = await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Mira", password = "wrong horse" });
        var (unknownStatus, unknown) = await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Nobody", password = "correct horse" });
        Assert.Equal(401, wrongStatus);
        // An unknown name and a wrong password answer alike, so the endpoint does not reveal which names exist.
        Assert.Equal(wrong.GetRawText(), unknown.GetRawText());
        Assert.Equal(401, unknownStatus);

        var (okStatus, ok) = await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "MIRA", password = "correct horse" });
        Assert.Equal(200, okStatus);
        var token = ok.GetProperty("token").GetString()!;
        // Signing in opens a second session beside the first, and the revocation step needs both
        // to be live.
        Assert.NotEqual(created, token);

        var (sessionStatus, session) = await server.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.Equal(200, sessionStatus);
        // The sign-in used MIRA, yet the name comes back as it was spelled at creation.
        Assert.Equal("Mira", session.GetProperty("displayName").GetString());

        // Deleting ends only the session whose token was sent: that token gets 401 afterwards,
        // while the one from account creation still answers 200.
        Assert.Equal(204, (await server.SendAsync(HttpMethod.Delete, "v1/session", token: token)).Status);
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: created)).Status);

        // One millisecond past the lifetime is enough to expire the first session, and no real
        // waiting is needed.
        server.Time.Advance(TimeSpan.FromHours(1) + TimeSpan.FromMilliseconds(1));
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Get, "v1/session", token: created)).Status);
        // Ending an expired session is refused like any other call on it.
        var (endStatus, end) = await server.SendAsync(HttpMethod.Delete, "v1/session", token: created);
        Assert.Equal((401, "SESSION_INVALID"), (endStatus, end.GetProperty("error").GetString()));
    }

    /// <summary>
    /// Each row breaks one field and keeps the other valid, so the error code must name the field
    /// at fault: two letters or a space spoil the name, five characters are too few for a password.
    /// </summary>
    [Theory]
    [InlineData("ab", "long enough", "NAME_INVALID")]
    [InlineData("has space", "long enough", "NAME_INVALID")]
    [InlineData("Valid_Name", "short", "PASSWORD_INVALID")]
    public async Task Bad_names_and_passwords_are_refused_with_a_named_error(string name, string password, string code)
    {
        await using var server = await StartServerAsync();
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/accounts", new { name, password });
        Assert.Equal(400, status);
        Assert.Equal(code, body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task Malformed_and_oversized_bodies_are_refused_and_change_nothing()
    {
        await using var server = await StartServerAsync();
        // The first body is cut-off JSON; the next is well-formed JSON but an array where an
        // object is expected.
        Assert.Equal(400, (await server.SendAsync(HttpMethod.Post, "v1/accounts", "{\"name\":")).Status);
        Assert.Equal(400, (await server.SendAsync(HttpMethod.Post, "v1/accounts", "[1,2]")).Status);
        // The 5000-character password takes the body over the size limit, which answers 413 and
        // not the 400 of an invalid password.
        Assert.Equal(413, (await server.SendAsync(HttpMethod.Post, "v1/accounts", new { name = "Big", password = new string('x', 5000) })).Status);
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Big", password = "whatever1" })).Status);
    }

    [Fact]
    public async Task Guests_get_a_session_without_a_name_or_password()
    {
        await using var server = await StartServerAsync();
        var (status, guest) = await server.SendAsync(HttpMethod.Post, "v1/guests", "{}");
        Assert.Equal(201, status);
        Assert.True(guest.GetProperty("isGuest").GetBoolean());
        // A guest's token is accepted by the same session endpoint as an account's.
        var (sessionStatus, _) = await server.SendAsync(HttpMethod.Get, "v1/session", token: guest.GetProperty("token").GetString());
        Assert.Equal(200, sessionStatus);
    }

    [Fact]
    public async Task Accounts_and_the_certificate_pin_survive_a_restart_on_the_same_folder()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Persistent", "password123");
        // Taken before the restart, so the later comparison shows that the certificate was reused
        // and not made anew.
        var pin = server.Server.Pin;
        Assert.Equal(pin, File.ReadAllText(Path.Combine(server.Folder, ServerCertificate.PIN_FILE)).Trim());

        await server.RestartAsync();

        Assert.Equal(pin, server.Server.Pin);
        // The token from before the restart still works, so sessions are kept as well as accounts.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "persistent", password = "password123" })).Status);
    }

    [Fact]
    public async Task Neither_passwords_nor_tokens_are_stored_or_logged_in_clear()
    {
        const string password = "hunter2-but-longer";
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Secretive", password);
        // A refused sign-in is included because a wrong password is often a near miss of the real
        // one and must not be kept either.
        await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Secretive", password = "wrong-password" });
        await server.SendAsync(HttpMethod.Get, "v1/session", token: token);

        await server.RestartAsync();
        var stored = server.StoredText();
        // Finding the name proves that the search reads real stored data; on empty text the checks
        // below would pass without meaning anything.
        Assert.Contains("Secretive", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(password, stored, StringComparison.Ordinal);
        Assert.DoesNotContain("wrong-password", stored, StringComparison.Ordinal);
        Assert.DoesNotContain(token, stored, StringComparison.Ordinal);
        // The log is shown to be in use as well, by an entry the account creation must have left.
        Assert.Contains("account created", File.ReadAllText(server.Server.LogPath), StringComparison.Ordinal);
    }
}
