/*
 * Checks the storage of one JSON document per account, with the version in the ETag and If-Match
 * headers guarding each replacement. A test usually creates an account, uploads without If-Match
 * to make version 1, then sends a change and reads the document back to see what was really
 * stored. GetAsync and PutAsync return status, ETag and body together, so one tuple comparison
 * covers all three. Restarts in between show what survives in the database.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// xUnit does not run an abstract class itself. It runs the inherited tests in each of the two
/// nested classes, so every test here runs once on SQLite and once on PostgreSQL.
/// </summary>
public abstract class CloudSnapshotTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : CloudSnapshotTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : CloudSnapshotTests(DatabaseProvider.Postgres);

    private const string PATH = "v1/cloud/snapshot";

    [Fact]
    public async Task Uploads_create_version_one_then_bump_it_and_a_stale_version_is_refused_without_a_change()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Cloudy", "password123");
        Assert.Equal(404, (await GetAsync(server, token)).Status);

        var first = await PutAsync(server, token, null, "{\"coins\":10}");
        // Creating answers 201 and replacing answers 200. The version stands in both the ETag,
        // with its quotes, and the body, and the two must agree.
        Assert.Equal((201, "\"1\"", 1L), (first.Status, first.ETag, first.Body.GetProperty("version").GetInt64()));
        Assert.Equal((200, "\"1\"", "{\"coins\":10}"), await GetAsync(server, token));

        var second = await PutAsync(server, token, "\"1\"", "{\"coins\":25}");
        Assert.Equal((200, "\"2\"", 2L), (second.Status, second.ETag, second.Body.GetProperty("version").GetInt64()));

        // Based on version 1 after 2 was stored, or with no version at all once one exists: both lost the race. Only
        // the ETag's exact text names version 2: "02" or "002" name nothing the server answered.
        foreach (var stale in new[] { "\"1\"", null, "\"3\"", "\"02\"", "\"002\"" })
        {
            var conflict = await PutAsync(server, token, stale, "{\"coins\":1}");
            // The refusal reports the current version in header and body. It stays 2 through all
            // five tries, which shows that no refused upload raised it for the next one.
            Assert.Equal((409, "\"2\""), (conflict.Status, conflict.ETag));
            Assert.Equal("VERSION_CONFLICT", conflict.Body.GetProperty("error").GetString());
            Assert.Equal(2, conflict.Body.GetProperty("version").GetInt64());
        }

        await server.RestartAsync();
        Assert.Equal((200, "\"2\"", "{\"coins\":25}"), await GetAsync(server, token));
    }

    [Fact]
    public async Task Of_uploads_racing_on_one_version_exactly_one_is_stored()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Racer", "password123");
        Assert.Equal(201, (await PutAsync(server, token, null, "{\"n\":0}")).Status);

        // ToArray starts all eight uploads before any is awaited. Each names version 1, so once
        // one is stored as version 2 the other seven no longer match.
        var uploads = Enumerable.Range(1, 8).Select(i => PutAsync(server, token, "\"1\"", $"{{\"n\":{i}}}")).ToArray();
        var results = await Task.WhenAll(uploads);

        Assert.Single(results, r => r.Status == 200);
        Assert.Equal(7, results.Count(r => r.Status == 409));
        // WhenAll keeps the order of the tasks, and the upload at index 0 carries n = 1. A winner
        // at index 4 therefore means the stored document must be n = 5.
        var winner = Array.FindIndex(results, r => r.Status == 200) + 1;
        Assert.Equal((200, "\"2\"", $"{{\"n\":{winner}}}"), await GetAsync(server, token));
    }

    /// <summary>
    /// The first row is 10 bytes over the limit, as the JSON around the padding takes 10 bytes. The
    /// next five have a good body but an If-Match that is not one strong, quoted, positive version:
    /// a wildcard, a weak tag, zero, a list and a word. The last three name the right version, so
    /// only the body can be at fault: an array, cut-off JSON and nothing at all.
    /// </summary>
    public static TheoryData<string?, string, int, string> Refused() => new()
    {
        { "\"1\"", "{\"pad\":\"" + new string('x', HostServerOptions.DEFAULT_CLOUD_DOCUMENT_LIMIT) + "\"}", 413, "SNAPSHOT_TOO_LARGE" },
        { "*", "{}", 400, "IF_MATCH_INVALID" },
        { "W/\"1\"", "{}", 400, "IF_MATCH_INVALID" },
        { "\"0\"", "{}", 400, "IF_MATCH_INVALID" },
        { "\"1\", \"2\"", "{}", 400, "IF_MATCH_INVALID" },
        { "\"one\"", "{}", 400, "IF_MATCH_INVALID" },
        { "\"1\"", "[1,2]", 400, "BAD_REQUEST" },
        { "\"1\"", "{\"coins\":", 400, "BAD_REQUEST" },
        { "\"1\"", "", 400, "BAD_REQUEST" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_upload_answers_its_reason_and_leaves_the_stored_document(string? ifMatch, string body, int status, string code)
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Careful", "password123");
        Assert.Equal(201, (await PutAsync(server, token, null, "{\"level\":7}")).Status);

        var refused = await PutAsync(server, token, ifMatch, body);

        Assert.Equal((status, code), (refused.Status, refused.Body.GetProperty("error").GetString()));
        // The version is compared too, since a refusal that kept the text but raised the version
        // would make the client's next upload fail.
        Assert.Equal((200, "\"1\"", "{\"level\":7}"), await GetAsync(server, token));
    }

    [Fact]
    public async Task A_document_at_the_limit_is_stored()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Roomy", "password123");
        // The wrapper takes 8 bytes before the padding and 2 after it, and each x is one byte in
        // UTF-8. Taking 10 off the limit therefore makes the whole document exactly as long as the
        // limit, which the next line confirms.
        var document = "{\"pad\":\"" + new string('x', HostServerOptions.DEFAULT_CLOUD_DOCUMENT_LIMIT - 10) + "\"}";
        Assert.Equal(HostServerOptions.DEFAULT_CLOUD_DOCUMENT_LIMIT, Encoding.UTF8.GetByteCount(document));
        Assert.Equal(201, (await PutAsync(server, token, null, document)).Status);
        Assert.Equal(document, (await GetAsync(server, token)).Document);
    }

    [Fact]
    public async Task An_account_reads_and_writes_only_its_own_document_and_no_session_gets_401()
    {
        await using var server = await StartServerAsync();
        var alice = await server.CreateAccountAsync("Alice", "password123");
        var bob = await server.CreateAccountAsync("Bob", "password456");
        Assert.Equal(201, (await PutAsync(server, alice, null, "{\"owner\":\"alice\"}")).Status);

        // Bob sees no document, and naming Alice's version does not reach it.
        Assert.Equal(404, (await GetAsync(server, bob)).Status);
        // Naming a version when the account has no document is a conflict, not a creation. Bob's
        // upload without If-Match then creates his own version 1, apart from Alice's.
        Assert.Equal(409, (await PutAsync(server, bob, "\"1\"", "{\"owner\":\"bob\"}")).Status);
        Assert.Equal(201, (await PutAsync(server, bob, null, "{\"owner\":\"bob\"}")).Status);
        Assert.Equal(200, (await PutAsync(server, bob, "\"1\"", "{\"owner\":\"bob2\"}")).Status);

        Assert.Equal((200, "\"1\"", "{\"owner\":\"alice\"}"), await GetAsync(server, alice));
        Assert.Equal((200, "\"2\"", "{\"owner\":\"bob2\"}"), await GetAsync(server, bob));

        // Signing out ends Bob's token, so the loop below tries three kinds of bad session: none,
        // an ended one and one that never existed.
        Assert.Equal(204, (await server.SendAsync(HttpMethod.Delete, "v1/session", token: bob)).Status);
        foreach (var token in new[] { null, bob, "not-a-token" })
        {
            Assert.Equal(401, (await GetAsync(server, token)).Status);
            // Version 2 is the current version of Bob's document, so If-Match would let this
            // upload pass for him. Only the session check stands in its way.
            Assert.Equal(401, (await PutAsync(server, token, "\"2\"", "{\"owner\":\"intruder\"}")).Status);
        }
        // The old token is gone, so a new sign-in is needed to see that the document is unchanged.
        Assert.Equal((200, "\"2\"", "{\"owner\":\"bob2\"}"), await GetAsync(server, await SignInAsync(server, "Bob", "password456")));
    }

    [Fact]
    public async Task Neither_the_document_nor_the_token_reaches_the_log()
    {
        // The marker goes into an upload that is stored and into one that conflicts, so both kinds
        // of log line are checked for it.
        const string marker = "marker-7f3c9a-progress";
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Quiet", "password123");
        Assert.Equal(201, (await PutAsync(server, token, null, $"{{\"note\":\"{marker}\"}}")).Status);
        Assert.Equal(409, (await PutAsync(server, token, null, $"{{\"note\":\"{marker}\"}}")).Status);
        Assert.Equal(200, (await GetAsync(server, token)).Status);

        await server.RestartAsync();
        var log = File.ReadAllText(server.Server.LogPath);
        // These two lines must be found first. Without them, the checks below would also pass on a
        // log that never recorded the uploads.
        Assert.Contains("cloud snapshot stored", log, StringComparison.Ordinal);
        Assert.Contains("cloud snapshot conflict", log, StringComparison.Ordinal);
        Assert.DoesNotContain(marker, log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_data_folder_from_before_the_cloud_table_is_migrated_and_keeps_its_accounts()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Veteran", "password123");
        // Take the file back to the first schema, as a folder written by the previous server would be.
        using (var connection = server.Server.Context.Database.Open())
        using (var downgrade = connection.CreateCommand())
        {
            // Everything added after the first schema has to go, or the database would not be like
            // a real version 1 and the migrations would not be tested from there. A new migration
            // needs its undo added here. An index goes before the column it covers, because SQLite
            // refuses to drop an indexed column: accounts_by_name_key before name_key.
            downgrade.CommandText = "DROP TABLE reward_catalogs; DROP TABLE remote_configs; DROP TABLE terms_texts; DROP TABLE operator_audit; DROP TABLE operator_sessions; DROP TABLE operators; DROP TABLE daily_counts; "
                + "DROP INDEX telemetry_by_time; DROP INDEX telemetry_by_name; DROP INDEX sessions_by_created; DROP INDEX accounts_by_created; DROP INDEX accounts_by_name_prefix; "
                + "ALTER TABLE sessions DROP COLUMN last_used_ms; DROP TABLE sign_in_failures; DROP TABLE store_transactions; DROP TABLE store_orders; DROP TABLE server_keys; DROP TABLE store_catalogs; "
                + "DROP TABLE gift_redemptions; DROP TABLE gift_code_uses; DROP TABLE gift_codes; DROP TABLE gift_campaigns; "
                + "DROP TABLE cloud_snapshots; DROP INDEX accounts_by_name_key; ALTER TABLE accounts DROP COLUMN name_key;";
            downgrade.ExecuteNonQuery();
            // The recorded version must go back with the tables, as the restart below relies on it
            // to run the later migrations again.
            server.SetSchemaVersion(connection, 1);
        }

        await server.RestartAsync();

        var (status, health) = await server.SendAsync(HttpMethod.Get, "health");
        Assert.Equal((200, HostDatabase.SchemaVersion), (status, health.GetProperty("schemaVersion").GetInt32()));
        Assert.Equal(201, (await PutAsync(server, token, null, "{\"level\":3}")).Status);
        // The name's lower-cased copy was filled in, so the old account still signs in by any case.
        await SignInAsync(server, "VETERAN", "password123");
        // This token was issued before the downgrade, so reading with it shows that the session
        // came through the migration as well as the account.
        Assert.Equal((200, "\"1\"", "{\"level\":3}"), await GetAsync(server, token));
    }

    // A declared length is refused by the upload in its own words; a body in chunks is found too large by the server's
    // limit on every body, while it is read.
    [Theory]
    [InlineData(20 * 1024 * 1024, true, "SNAPSHOT_TOO_LARGE")]
    [InlineData(20 * 1024 * 1024, false, "BODY_TOO_LARGE")]
    [InlineData(HostServer.MAX_REQUEST_BODY + 1, true, "SNAPSHOT_TOO_LARGE")]
    [InlineData(HostServer.MAX_REQUEST_BODY + 1, false, "BODY_TOO_LARGE")]
    public async Task A_snapshot_far_over_every_limit_is_answered_413_and_changes_nothing(int size, bool declared, string code)
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Hoarder", "password123");
        Assert.Equal(201, (await PutAsync(server, token, null, "{\"level\":7}")).Status);
        // The JSON around the padding takes 10 bytes, so the document has exactly the given size.
        var document = Encoding.UTF8.GetBytes("{\"pad\":\"" + new string('x', size - 10) + "\"}");
        Assert.Equal(size, document.Length);

        // The request is built by hand because PutAsync sends a StringContent, which always
        // declares its length.
        using var request = new HttpRequestMessage(HttpMethod.Put, PATH)
        {
            // Without a declared length the body goes in chunks and is only found too large while it is read.
            Content = declared ? new ByteArrayContent(document) : new StreamContent(new UnknownLengthStream(document)),
        };
        // Neither of these contents sets a content type by itself, as StringContent does in
        // PutAsync.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // This is the stored version, so the size is the only reason left for a refusal.
        request.Headers.TryAddWithoutValidation("If-Match", "\"1\"");
        using var response = await server.Client.SendAsync(request);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal((413, code), ((int)response.StatusCode, body.RootElement.GetProperty("error").GetString()));
        Assert.Equal((200, "\"1\"", "{\"level\":7}"), await GetAsync(server, token));
    }

    /// <summary>A readable stream that does not tell its length, so the client sends it in chunks.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent computes a length only from a stream that can seek. With false here it
        /// declares none, and HTTP/1.1 then sends the body in chunks.
        /// </summary>
        public override bool CanSeek => false;

        /// <summary>
        /// Length and Position throw, as they do on a real stream that cannot seek, so the size
        /// cannot leak out by another way.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }
    }

    private static async Task<string> SignInAsync(ServerFixture server, string name, string password)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name, password });
        Assert.Equal(200, status);
        return body.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// The document comes back as raw text, so the tests compare it character by character with
    /// what was uploaded. On a refusal it holds the error body instead.
    /// </summary>
    private static async Task<(int Status, string? ETag, string Document)> GetAsync(ServerFixture server, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, PATH);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await server.Client.SendAsync(request);
        return ((int)response.StatusCode, response.Headers.ETag?.ToString(), await response.Content.ReadAsStringAsync());
    }

    private static async Task<(int Status, string? ETag, JsonElement Body)> PutAsync(ServerFixture server, string? token, string? ifMatch, string document)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, PATH)
        {
            Content = new StringContent(document, new UTF8Encoding(false), "application/json"),
        };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // A null ifMatch sends no header, which asks for a first version. Other text goes out
        // unvalidated, so the server, not HttpClient, judges the malformed ones.
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        using var response = await server.Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument. An empty answer gives a default
        // element, on which GetProperty throws.
        return ((int)response.StatusCode, response.Headers.ETag?.ToString(), text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}
