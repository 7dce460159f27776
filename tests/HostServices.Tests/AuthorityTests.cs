/*
 * Checks what the server lets a caller do and what it serves to anybody. Session endpoints must
 * refuse every caller without a live session, whatever else the request carries, while health,
 * terms texts and the remote configuration need none. Other tests cover accepting terms, keeping
 * published terms unchanged over a restart, and the pinned HTTPS connection. The nested classes
 * run the whole set once on SQLite and once on Postgres; tests that call ServerFixture directly
 * pass Provider on to keep that so.
 */
using HostServices.Data;

namespace HostServices.Tests;

public abstract class AuthorityTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : AuthorityTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : AuthorityTests(DatabaseProvider.Postgres);

    /// <summary>
    /// Stands for a value that every copy of the client carries, so knowing it proves nothing about
    /// the caller.
    /// </summary>
    public const string SHIPPED_APP_SECRET = "corvane-desktop-client-secret-0001";

    [Theory]
    [InlineData("GET", "v1/session")]
    [InlineData("POST", "v1/terms")]
    [InlineData("POST", "v1/telemetry")]
    [InlineData("DELETE", "v1/session")]
    public async Task The_shipped_app_identifiers_grant_nothing_without_a_session(string method, string path)
    {
        await using var server = await StartServerAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        request.Headers.Add("X-Client-App", "corvane-desktop");
        request.Headers.Add("X-App-Secret", SHIPPED_APP_SECRET);
        // The app secret is also tried as a bearer token, where the server must treat it like any
        // unknown token. Adding it without validation sends the header as written.
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + SHIPPED_APP_SECRET);
        // One body carries both version and events, so it suits the terms and the telemetry
        // endpoint alike and the 401 cannot be blamed on a missing field.
        request.Content = new StringContent("{\"version\":\"2026-01\",\"events\":[]}", System.Text.Encoding.UTF8, "application/json");
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(401, (int)response.StatusCode);
    }

    /// <summary>
    /// Several rows would fail for other reasons if the session were not checked first: the
    /// transaction id belongs to no purchase, and the body is not an order, a receipt or a
    /// snapshot.
    /// </summary>
    [Theory]
    [InlineData("GET", "v1/session")]
    [InlineData("POST", "v1/terms")]
    [InlineData("POST", "v1/telemetry")]
    [InlineData("GET", "v1/cloud/snapshot")]
    [InlineData("PUT", "v1/cloud/snapshot")]
    [InlineData("POST", "v1/store/orders")]
    [InlineData("POST", "v1/store/payments")]
    [InlineData("POST", "v1/store/receipts/verify")]
    [InlineData("POST", "v1/store/transactions/txn_0123456789abcdef0123456789abcdef/finish")]
    [InlineData("GET", "v1/store/transactions/unfinished")]
    [InlineData("POST", "v1/giftcodes/redeem")]
    [InlineData("POST", "v1/account/upgrade")]
    public async Task Every_endpoint_of_a_session_answers_the_same_401_without_a_live_one(string method, string path)
    {
        await using var server = await StartServerAsync(sessionLifetime: TimeSpan.FromHours(1));
        var revoked = await server.CreateAccountAsync("Revoked", "password123");
        Assert.Equal(204, (await server.SendAsync(HttpMethod.Delete, "v1/session", token: revoked)).Status);
        var expired = await server.CreateAccountAsync("Expired", "password123");
        // Two hours on a one-hour lifetime, so no token in the list below is live when the loop
        // starts.
        server.Time.Advance(TimeSpan.FromHours(2));

        // The four cases are no token, a string that was never a token, a session that was ended
        // and one that ran out.
        foreach (var token in new[] { null, "not-a-session-token", revoked, expired })
        {
            var (status, body) = await server.SendAsync(new HttpMethod(method), path, new { version = "2026-01", events = Array.Empty<object>() }, token);
            // The whole body is compared, not just the code, so a caller cannot tell from the
            // answer which of the four cases applies.
            Assert.Equal((401, "{\"error\":\"SESSION_INVALID\",\"message\":\"The session is missing, expired or revoked.\"}"), (status, body.GetRawText()));
        }
    }

    [Fact]
    public async Task Terms_are_accepted_only_for_the_current_version_and_only_by_the_session_holder()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Reader", "password123");
        var (_, before) = await server.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.False(before.GetProperty("termsAccepted").GetBoolean());
        // The current version is read from the server and sent back below, so this test need not
        // change when the terms do.
        var version = before.GetProperty("termsVersion").GetString();

        // An outdated version is a conflict and not a bad request: the client has to fetch the
        // current terms and ask again.
        Assert.Equal(409, (await server.SendAsync(HttpMethod.Post, "v1/terms", new { version = "1999-01" }, token)).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/terms", new { version }, token)).Status);

        var (_, after) = await server.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.True(after.GetProperty("termsAccepted").GetBoolean());
        // Acceptance belongs to the account that gave it; a new account on the same server still
        // has to accept.
        var other = await server.CreateAccountAsync("Other", "password123");
        var (_, otherSession) = await server.SendAsync(HttpMethod.Get, "v1/session", token: other);
        Assert.False(otherSession.GetProperty("termsAccepted").GetBoolean());
    }

    /// <summary>
    /// The last two rows carry percent-encoded quotes and path separators. They must be looked up
    /// as plain version names, match nothing and give the same 404 as an unknown version.
    /// </summary>
    [Theory]
    [InlineData("2026-01", 200)]
    [InlineData("1999-01", 404)]
    [InlineData("2026-01%27%20OR%20%271%27%3D%271", 404)]
    [InlineData("..%2F..%2Fetc", 404)]
    public async Task The_terms_text_is_served_for_the_version_asked_and_an_unknown_version_is_a_clear_404(string version, int status)
    {
        var seed = TermsSeed("Play nicely.\r\nThat is all.", "We keep your progress.");
        await using var server = await ServerFixture.StartAsync(provider: Provider, termsSeedDirectory: seed);
        var (answered, body) = await server.SendAsync(HttpMethod.Get, "v1/terms/" + version);
        Assert.Equal(status, answered);
        if (status == 200)
        {
            Assert.Equal("2026-01", body.GetProperty("termsVersion").GetString());
            // The seed was written with a Windows line ending and comes back with a bare line
            // feed, so line endings are normalised before the text is served.
            Assert.Equal("Play nicely.\nThat is all.", body.GetProperty("terms").GetString());
            Assert.Equal("We keep your progress.", body.GetProperty("privacy").GetString());
            Assert.True(body.GetProperty("current").GetBoolean());
        }
        else
        {
            Assert.Equal("TERMS_NOT_FOUND", body.GetProperty("error").GetString());
            Assert.Equal("No terms of that version are published.", body.GetProperty("message").GetString());
        }
    }

    [Fact]
    public async Task A_published_terms_version_keeps_its_words_when_the_seed_changes()
    {
        await using var server = await ServerFixture.StartAsync(provider: Provider, termsSeedDirectory: TermsSeed("First words.", "First policy."));
        // The restart offers different words under the same version. The texts published at the
        // first start must win, because players may already have accepted them.
        await server.RestartAsync(TermsSeed("Other words.", "Other policy."));
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/terms/2026-01");
        Assert.Equal(200, status);
        Assert.Equal("First words.", body.GetProperty("terms").GetString());
        Assert.Equal("First policy.", body.GetProperty("privacy").GetString());
    }

    /// <summary>
    /// Writes both texts under the file names the server looks for and returns the folder, ready to
    /// be passed as the seed directory.
    /// </summary>
    private static string TermsSeed(string terms, string privacy)
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, HostServer.TERMS_FILE), terms);
        File.WriteAllText(Path.Combine(folder, HostServer.PRIVACY_FILE), privacy);
        return folder;
    }

    [Fact]
    public async Task Health_answers_get_and_head_and_the_remote_configuration_is_served_as_written()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hostservices-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        const string config = "{\"lives\":{\"maxLives\":7}}";
        // The file is in place before the server starts on this folder.
        File.WriteAllText(Path.Combine(folder, "remote_config.json"), config);
        await using var server = await StartServerAsync(folder);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "health")).Status);
        // An answer to HEAD has no body, so the status is all there is to check.
        using var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, "health"));
        Assert.Equal(200, (int)head.StatusCode);
        // Compared as raw text: the configuration must come back character for character, not
        // parsed and written again.
        Assert.Equal(config, await server.Client.GetStringAsync("v1/remote-config"));
    }

    [Fact]
    public async Task A_client_with_another_pin_cannot_connect_and_plain_http_is_not_served()
    {
        await using var server = await StartServerAsync();
        // This client expects a pin other than the server's, so it gives up during the TLS
        // handshake and no request is answered.
        using var wrong = ServerFixture.PinnedClient(server.Server.BaseUrl, new string('0', 64));
        await Assert.ThrowsAsync<HttpRequestException>(() => wrong.GetAsync("health"));
        using var plain = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + server.Server.BaseUrl.Port + "/") };
        // Plain HTTP on the TLS port may fail as a broken connection or as an error status.
        // EnsureSuccessStatusCode turns the second into an exception too, and any exception type
        // is accepted.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            using var response = await plain.GetAsync("health");
            response.EnsureSuccessStatusCode();
        });
        // An http address is refused when the server is started, before it could listen without
        // TLS.
        await Assert.ThrowsAsync<ArgumentException>(() => HostServer.StartAsync(new HostServerOptions { DataDirectory = server.Folder, Url = "http://127.0.0.1:0" }));
    }
}
