/*
 * Starts real servers and checks what the health routes answer in normal running, after the
 * database is dropped, and while the server has no room for more work. The first two tests go
 * through ServerFixture; the third starts HostServer itself, because it needs a concurrency of one
 * and no queue. That third test depends on its order: guest, database lock, upload, probes,
 * rollback, upload result.
 */
using System.Net;
using System.Text;
using HostServices.Data;
using Microsoft.Data.Sqlite;

namespace HostServices.Tests;

/// <summary>
/// The two health answers: alive (no store touched) and ready (the database answers), both outside the work limit, and
/// the work limit's 503 once its queue is full.
/// </summary>
public sealed class HealthTests
{
    [Theory]
    [InlineData(DatabaseProvider.Sqlite)]
    [InlineData(DatabaseProvider.Postgres)]
    public async Task Alive_and_ready_answer_in_their_shapes_get_and_head_only(DatabaseProvider provider)
    {
        await using var server = await ServerFixture.StartAsync(provider: provider);

        var alive = await server.SendAsync(HttpMethod.Get, "health");
        var ready = await server.SendAsync(HttpMethod.Get, "health/ready");
        // A HEAD answer carries no body to parse, so it goes through the plain client and only its
        // status is compared.
        using var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, "health/ready"));
        using var post = await server.Client.PostAsync("health", null);

        // Comparing the raw text pins the property order and spacing of the alive answer. The
        // ready answer is read property by property, so it may hold more than the two checked
        // here.
        Assert.Equal((200, "{\"status\":\"ok\",\"schemaVersion\":" + HostDatabase.SchemaVersion + "}"), (alive.Status, alive.Body.GetRawText()));
        Assert.Equal((200, "ready", HostDatabase.SchemaVersion), (ready.Status, ready.Body.GetProperty("status").GetString(), ready.Body.GetProperty("schemaVersion").GetInt32()));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
    }

    [Fact]
    public async Task Ready_answers_503_once_the_database_is_gone_while_alive_still_answers()
    {
        await using var server = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        // Ready has to answer 200 first, so that the 503 below can be put down to the dropped
        // database.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "health/ready")).Status);

        await TestPostgres.DropDatabaseAsync(server.DatabaseName!);

        var ready = await server.SendAsync(HttpMethod.Get, "health/ready");
        Assert.Equal((503, "NOT_READY"), (ready.Status, ready.Body.GetProperty("error").GetString()));
        Assert.False(string.IsNullOrEmpty(ready.Body.GetProperty("message").GetString()));
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Get, "health")).Status);
    }

    [Fact]
    public async Task Health_answers_while_the_only_turn_is_taken_and_work_past_the_queue_is_answered_503()
    {
        var folder = ServerFixture.NewFolder();
        // With one turn and a queue of zero, a second request is refused at once instead of
        // waiting. The throttle is off because the probe loop may send thousands of requests,
        // which must not be refused for another reason.
        await using var server = await HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = folder,
            PasswordIterations = ServerFixture.TEST_ITERATIONS,
            Throttle = HostThrottleOptions.None,
            RequestConcurrency = 1,
            RequestQueueLimit = 0,
        });
        using var client = ServerFixture.PinnedClient(server.BaseUrl, server.Pin);
        using var created = await client.PostAsync("v1/guests", null);
        var token = System.Text.Json.JsonDocument.Parse(await created.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();

        // Another writer holds the database, so an upload takes the only turn and keeps it until the writer lets go.
        using var writer = new SqliteConnection($"Data Source={Path.Combine(folder, HostDatabase.FILE_NAME)};Pooling=False");
        writer.Open();
        using (var begin = writer.CreateCommand())
        {
            // IMMEDIATE takes SQLite's write lock now, though nothing is written. A plain BEGIN
            // would hold no lock until its first statement, and the upload would go straight
            // through.
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        using var upload = new HttpRequestMessage(HttpMethod.Put, "v1/cloud/snapshot") { Content = new StringContent("{\"coins\":1}", Encoding.UTF8, "application/json") };
        upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // Not awaited here: the upload cannot finish before the rollback further down.
        var uploading = client.SendAsync(upload);

        // Until the upload has its turn a light request gets one of its own; from then on it finds no room in the queue.
        HttpResponseMessage? refused = null;
        // Stops at the first 503, which is kept open for the checks below. The bound makes a
        // server that refuses nothing fail at the NotNull check instead of looping forever.
        for (var attempt = 0; attempt < 5000 && refused == null; attempt++)
        {
            var answer = await client.GetAsync("v1/remote-config");
            if (answer.StatusCode == HttpStatusCode.ServiceUnavailable) refused = answer;
            else answer.Dispose();
        }
        Assert.NotNull(refused);
        using (refused)
        {
            Assert.Contains("\"error\":\"SERVICE_UNAVAILABLE\"", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter?.Delta);
        }
        using (var alive = await client.GetAsync("health")) Assert.Equal(HttpStatusCode.OK, alive.StatusCode);
        using (var ready = await client.GetAsync("health/ready")) Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        // The upload is still waiting, which proves that both health answers came while the only
        // turn was taken.
        Assert.False(uploading.IsCompleted);

        using (var rollback = writer.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK;";
            rollback.ExecuteNonQuery();
        }
        // The rollback has freed the write lock, so the held upload now completes with 201. The
        // request after it shows that the turn was given back.
        using var uploaded = await uploading;
        Assert.Equal(HttpStatusCode.Created, uploaded.StatusCode);
        using var config = await client.GetAsync("v1/remote-config");
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
    }
}
