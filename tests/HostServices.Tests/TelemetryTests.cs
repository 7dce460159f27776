/*
 * Checks the telemetry endpoint by posting hand-built JSON batches and then reading the telemetry
 * table directly. Event and Batch build the request text, Refused supplies the bad batches with
 * their expected answers, and Rows shows what was really stored. The tests live in the abstract
 * class and run once for each nested class, which picks the database provider.
 */
using System.Text.Json;

using HostServices.Data;

namespace HostServices.Tests;

public abstract class TelemetryTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : TelemetryTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : TelemetryTests(DatabaseProvider.Postgres);

    public static TheoryData<string, int, string> Refused()
    {
        // 101 events that are each well formed, so the count is what gets the batch refused.
        var tooMany = Batch(Enumerable.Range(0, 101).Select(_ => Event("host_login_state", "{}")).ToArray());
        // 200 properties of 200 characters make about 42,000 characters. Each value is shorter
        // than the 300-character one refused below, and the whole is far smaller than the 300 *
        // 1024 body, so the expected answer is EVENT_INVALID and not BODY_TOO_LARGE.
        var wide = "{" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"\"k{i}\":\"{new string('v', 200)}\"")) + "}";
        // The event rows each break one thing: name casing, a nested object, key format, value
        // length, total properties. The row with "second" pairs a good event with a bad one, to
        // show that one bad event sinks its whole batch.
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
        // The status alone would not show a partial write; the empty table proves that the good
        // events of a mixed batch were not kept.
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
        // Compares the stored properties as text, so spacing and key order must come back as sent,
        // on both providers.
        Assert.Equal(new[] { ("host_login_state", "{\"phase\":\"login\",\"count\":2}"), ("bootstrap_ready", "{}") }, Rows(server));

        var leak = Batch(Event("host_login_state", "{\"reason\":\"token " + token + "\"}"));
        Assert.Equal(400, (await server.SendAsync(HttpMethod.Post, "v1/telemetry", leak, token)).Status);
        // Still the two rows of the first batch, so the refused one added nothing.
        Assert.Equal(2, Rows(server).Count);
    }

    /// <summary>
    /// The name is escaped but the properties are pasted in as raw JSON, which lets a test send
    /// shapes that a serializer would not produce.
    /// </summary>
    private static string Event(string name, string properties) => $"{{\"name\":{JsonSerializer.Serialize(name)},\"properties\":{properties},\"clientMs\":1}}";

    private static string Batch(params string[] events) => "{\"events\":[" + string.Join(",", events) + "]}";

    /// <summary>
    /// Bypasses the API and reads the rows of all accounts in id order, which the tests rely on to
    /// match the order sent.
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
