using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using HostServices.Data;
using Microsoft.Data.Sqlite;

namespace HostServices.Tests;

/// <summary>
/// A database with no room left: a second node on the same SQLite file whose connections may not grow it (a page
/// limit at its present size) refuses a real write with SQLITE_FULL.
/// </summary>
public sealed class FullDatabaseTests
{
    [Fact]
    public async Task A_write_the_database_has_no_room_for_answers_503_in_the_usual_shape_logs_one_line_and_keeps_what_was_stored()
    {
        await using var server = await ServerFixture.StartAsync();
        var token = await server.CreateAccountAsync("Keeper", "password123");
        Assert.Equal(201, (await PutAsync(server.Client, token, null, "{\"level\":3}")).Status);

        // A limit below the file's size holds it at its size: only what fits in the pages it has can still be written.
        await using var full = await HostServer.StartAsync(server.OptionsFor(server.Folder) with { SqliteMaxPageCount = 1 });
        using var client = ServerFixture.PinnedClient(full.BaseUrl, full.Pin);
        var linesBefore = LogLines(server).Length;
        var large = "{\"blob\":\"" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(100_000)) + "\"}";

        var (status, body, retryAfter) = await PutAsync(client, token, "\"1\"", large);

        Assert.Equal((503, "SERVICE_UNAVAILABLE"), (status, body.GetProperty("error").GetString()));
        Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        Assert.NotNull(retryAfter);
        var added = LogLines(server)[linesBefore..];
        Assert.Single(added, line => line.Contains("the database is full", StringComparison.Ordinal));
        Assert.DoesNotContain(added, line => line.Contains("Unhandled", StringComparison.OrdinalIgnoreCase) || line.Contains("SqliteException", StringComparison.Ordinal));

        // Nothing stored was damaged: the file checks whole and the snapshot is the one stored before.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(server.Folder, HostDatabase.FILE_NAME), Pooling = false }.ToString()))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/cloud/snapshot");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(("\"1\"", "{\"level\":3}"), (response.Headers.ETag?.ToString(), await response.Content.ReadAsStringAsync()));
        // The node with room stores the same upload.
        Assert.Equal(200, (await PutAsync(server.Client, token, "\"1\"", large)).Status);
    }

    private static string[] LogLines(ServerFixture server)
    {
        using var stream = new FileStream(server.Server.LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static async Task<(int Status, JsonElement Body, string? RetryAfter)> PutAsync(HttpClient client, string token, string? ifMatch, string document)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/cloud/snapshot") { Content = new StringContent(document, new UTF8Encoding(false), "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone(), response.Headers.RetryAfter?.ToString());
    }
}
