/*
 * Shows that two nodes keep no private state that matters: what one writes to the shared
 * PostgreSQL database, the other serves or enforces. Node a owns the database and node b joins it
 * through StartAnotherNodeAsync, sharing a's clock. The tests pass tokens and snapshot versions
 * between the nodes; PutAsync and GetAsync handle the If-Match and ETag headers that
 * ServerFixture.SendAsync does not expose.
 */
using System.Net.Http.Headers;
using System.Text;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>Two server nodes, each with its own data folder and certificate, on one PostgreSQL database.</summary>
public sealed class SharedDatabaseTests
{
    [Fact]
    public async Task A_session_and_a_snapshot_made_on_one_node_are_served_by_the_other()
    {
        await using var a = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        // Declared after a, so it is disposed first, before a drops the database they share.
        await using var b = await a.StartAnotherNodeAsync();
        Assert.NotEqual(a.Server.Pin, b.Server.Pin);

        var token = await a.CreateAccountAsync("Nomad", "password123");
        var (status, session) = await b.SendAsync(HttpMethod.Get, "v1/session", token: token);
        Assert.Equal((200, "Nomad"), (status, session.GetProperty("displayName").GetString()));
        // The name is taken whatever its case and whichever node is asked.
        Assert.Equal(409, (await b.SendAsync(HttpMethod.Post, "v1/accounts", new { name = "NOMAD", password = "password456" })).Status);
        var (signIn, onB) = await b.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "nomad", password = "password123" });
        Assert.Equal(200, signIn);
        var tokenOfB = onB.GetProperty("token").GetString()!;

        Assert.Equal(200, (await b.SendAsync(HttpMethod.Post, "v1/terms", new { version = session.GetProperty("termsVersion").GetString() }, tokenOfB)).Status);
        // The terms were accepted with B's token and are seen through A's, so acceptance belongs
        // to the account and not to one session.
        Assert.True((await a.SendAsync(HttpMethod.Get, "v1/session", token: token)).Body.GetProperty("termsAccepted").GetBoolean());

        // An upload without If-Match creates the first snapshot, answered with 201 and stored as
        // version "1". Each later upload names the version it replaces: B's moves "1" to "2", so
        // A's second attempt on "1" is stale.
        Assert.Equal(201, await PutAsync(a.Client, token, null, "{\"level\":4}"));
        Assert.Equal(("\"1\"", "{\"level\":4}"), await GetAsync(b.Client, tokenOfB));
        Assert.Equal(200, await PutAsync(b.Client, tokenOfB, "\"1\"", "{\"level\":5}"));
        // Node A has no copy of its own: its stale upload is refused by what B stored.
        Assert.Equal(409, await PutAsync(a.Client, token, "\"1\"", "{\"level\":1}"));
        Assert.Equal(("\"2\"", "{\"level\":5}"), await GetAsync(a.Client, token));

        // Node b ends a session that a created, and a must refuse the token on its next use.
        Assert.Equal(204, (await b.SendAsync(HttpMethod.Delete, "v1/session", token: token)).Status);
        Assert.Equal(401, (await a.SendAsync(HttpMethod.Get, "v1/session", token: token)).Status);
    }

    [Fact]
    public async Task Of_uploads_racing_on_one_version_through_two_nodes_exactly_one_is_stored()
    {
        await using var a = await ServerFixture.StartAsync(provider: DatabaseProvider.Postgres);
        await using var b = await a.StartAnotherNodeAsync();
        var token = await a.CreateAccountAsync("Racer", "password123");
        Assert.Equal(201, await PutAsync(a.Client, token, null, "{\"n\":0}"));

        // Odd numbers go through b and even ones through a, and all name version "1". ToArray
        // starts the eight uploads before any is awaited, so they overlap.
        var uploads = Enumerable.Range(1, 8).Select(i => PutAsync(i % 2 == 0 ? a.Client : b.Client, token, "\"1\"", $"{{\"n\":{i}}}")).ToArray();
        var results = await Task.WhenAll(uploads);

        Assert.Single(results, r => r == 200);
        Assert.Equal(7, results.Count(r => r == 409));
        // WhenAll keeps the order of the uploads, and the first carries n = 1. A 200 at index 4
        // therefore means that {"n":5} must be the stored document.
        var winner = Array.IndexOf(results, 200) + 1;
        Assert.Equal(("\"2\"", $"{{\"n\":{winner}}}"), await GetAsync(a.Client, token));
    }

    private static async Task<int> PutAsync(HttpClient client, string token, string? ifMatch, string document)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "v1/cloud/snapshot")
        {
            Content = new StringContent(document, new UTF8Encoding(false), "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Sends the version exactly as given, with its quotes; null leaves the header out, which
        // is how a first upload is made.
        if (ifMatch != null) request.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        using var response = await client.SendAsync(request);
        return (int)response.StatusCode;
    }

    private static async Task<(string? ETag, string Document)> GetAsync(HttpClient client, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/cloud/snapshot");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await client.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        // The tag's text keeps its quotes, so it can be compared with, or sent back as, an
        // If-Match value.
        return (response.Headers.ETag?.ToString(), await response.Content.ReadAsStringAsync());
    }
}
