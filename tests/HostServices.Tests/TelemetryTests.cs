/*
 * Runs telemetry uploads against a started server and reads the database afterwards to see what
 * was kept. Each test starts its own server, signs up an account for the bearer token, posts a
 * body built by Event and Batch to v1/telemetry, and compares the answer with what Rows finds in
 * the telemetry table. A batch is taken whole or not at all, so the refusal tests look at the
 * table as well as the status. The tests sit in an abstract class, and its nested sealed classes
 * run them once on SQLite and once on PostgreSQL.
 */
using System.Text.Json;

using HostServices.Data;

namespace HostServices.Tests;

public abstract class TelemetryTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : TelemetryTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : TelemetryTests(DatabaseProvider.Postgres);

    /// <summary>
    /// Each row is a request body with the status and error code it must get. The bodies are raw
    /// JSON text, so a row can hold shapes that a typed object could not express.
    /// </summary>
    public static TheoryData<string, int, string> Refused()
    {
        // Each of the 101 events would pass alone, so the number of events is the only reason left
        // to refuse the batch.
        var tooMany = Batch(Enumerable.Range(0, 101).Select(_ => Event("host_login_state", "{}")).ToArray());
        // 200 keys with 200-character values make about 42,000 characters. That is far below the
        // 300 KB body in the last row, and each value is shorter than the 300-character one
        // refused above it, so the properties taken together are what is too large.
        var wide = "{" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"\"k{i}\":\"{new string('v', 200)}\"")) + "}";
        return new TheoryData<string, int, string>
        {
            { tooMany, 413, "TOO_MANY_EVENTS" },
            { Batch(Event("Host_Login", "{}")), 400, "EVENT_INVALID" },
            { Batch(Event("ok_name", "{\"nested\":{\"a\":1}}")), 400, "EVENT_INVALID" },
            { Batch(Event("ok_name", "{\"Bad-Key\":1}")), 400, "EVENT_INVALID" },
            { Batch(Event("ok_name", "{\"reason\":\"" + new string('x', 300) + "\"}")), 400, "EVENT_INVALID" },
            { Batch(Event("ok_name", wide)), 400, "EVENT_INVALID" },
            { Batch(Event("ok_name", "{}"), "{\"name\":\"second\"}"), 400, "EVENT_INVALID" },
            { "{\"events\":{}}", 400, "BAD_REQUEST" },
            { "{\"events\":[\"" + new string('x', 300 * 1024) + "\"]}", 413, "BODY_TOO_LARGE" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_batch_over_a_limit_is_refused_whole(string batch, int status, string code)
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Sender", "password123");
        var (actual, body) = await server.SendAsync(HttpMethod.Post, "v1/telemetry", batch, token);
        Assert.Equal(status, actual);
        Assert.Equal(code, body.GetProperty("error").GetString());
        // The row with a good event ahead of a broken one depends on this check: the good event
        // must not be stored either.
        Assert.Empty(Rows(server));
    }

    [Fact]
    public async Task A_valid_batch_is_stored_for_the_sender_and_a_value_holding_its_token_is_refused()
    {
        await using var server = await StartServerAsync();
        var token = await server.CreateAccountAsync("Sender", "password123");
        var ok = Batch(Event("host_login_state", "{\"phase\":\"login\",\"count\":2}"), Event("bootstrap_ready", "{}"));
        var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/telemetry", ok, token);
        Assert.Equal(200, status);
        Assert.Equal(2, body.GetProperty("accepted").GetInt32());
        // The properties are compared as text, so they must come back with the same key order and
        // no added spaces.
        Assert.Equal(new[] { ("host_login_state", "{\"phase\":\"login\",\"count\":2}"), ("bootstrap_ready", "{}") }, Rows(server));

        var leak = Batch(Event("host_login_state", "{\"reason\":\"token " + token + "\"}"));
        Assert.Equal(400, (await server.SendAsync(HttpMethod.Post, "v1/telemetry", leak, token)).Status);
        // Still the two rows of the first batch, so the refused one added nothing.
        Assert.Equal(2, Rows(server).Count);
    }

    [Fact]
    public async Task A_value_holding_any_live_session_token_or_text_shaped_like_one_is_refused_and_ids_and_hashes_pass()
    {
        await using var server = await StartServerAsync();
        var sender = await server.CreateAccountAsync("Sender", "password123");
        var other = await server.CreateAccountAsync("Other", "password456");
        // A live session whose token is hex only, as no token issued here is, is found by its hash alone.
        var hexToken = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("a hex session"u8));
        using (var connection = server.Server.Context.Database.Open())
        using (var insert = connection.CreateCommand())
        {
            // The row borrows its account_id from a session already in the table, so the accounts
            // above must be created first; with no session the SELECT would insert nothing and the
            // check for 1 would fail. Only the token's hash is stored, and the largest long as
            // expiry keeps the session live.
            insert.CommandText = $"INSERT INTO sessions (token_hash, account_id, created_ms, expires_ms) SELECT '{Security.SessionToken.HashOf(hexToken)}', account_id, 0, {long.MaxValue} FROM sessions LIMIT 1;";
            Assert.Equal(1, insert.ExecuteNonQuery());
        }
        // The tokens appear alone and inside longer text. The one from SessionToken.New() belongs
        // to no session, so only its shape can give it away.
        var refused = new[]
        {
            other,
            "session " + other + " leaked",
            "x" + other,
            Security.SessionToken.New(),
            hexToken,
            "token=" + hexToken + ";",
        };
        foreach (var value in refused)
        {
            // The harmless event comes first, so the message must point at index 1 and the empty
            // table shows that the first event was dropped too.
            var batch = Batch(Event("bootstrap_ready", "{}"), Event("host_login_state", "{\"reason\":" + JsonSerializer.Serialize(value) + "}"));
            var (status, body) = await server.SendAsync(HttpMethod.Post, "v1/telemetry", batch, sender);
            Assert.Equal((400, "EVENT_INVALID"), (status, body.GetProperty("error").GetString()));
            Assert.Equal("events[1]: property reason holds a credential", body.GetProperty("message").GetString());
        }
        Assert.Empty(Rows(server));

        // Hashes and ids that are no live token pass, and so does the live hex token's text in another case.
        var passing = new[]
        {
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("a content hash"u8)),
            "txn_" + new string('a', 32),
            "acc_" + Guid.NewGuid().ToString("N"),
            "CLOUD_TRANSPORT_ERROR",
            hexToken.ToUpperInvariant(),
        };
        foreach (var value in passing)
        {
            var batch = Batch(Event("host_login_state", "{\"reason\":" + JsonSerializer.Serialize(value) + "}"));
            Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/telemetry", batch, sender)).Status);
        }
        // The table was empty before this loop, so the count is one row for each passing value.
        Assert.Equal(passing.Length, Rows(server).Count);
    }

    /// <summary>
    /// The name is escaped but the properties go in as given, so the caller must pass valid JSON
    /// there.
    /// </summary>
    private static string Event(string name, string properties) => $"{{\"name\":{JsonSerializer.Serialize(name)},\"properties\":{properties},\"clientMs\":1}}";

    private static string Batch(params string[] events) => "{\"events\":[" + string.Join(",", events) + "]}";

    /// <summary>
    /// Reads name and properties straight from the server's database, in id order, so that a test
    /// can compare the list with the order in which it sent the events.
    /// </summary>
    public static List<(string, string)> Rows(ServerFixture server)
    {
        using var connection = server.Server.Context.Database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, properties FROM telemetry ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }
}
