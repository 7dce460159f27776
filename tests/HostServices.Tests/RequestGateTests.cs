/*
 * Starts a real server that works on one request at a time before each test, and removes its data
 * folder afterwards. The first test leaves an upload half sent through StalledContent, gets two
 * other requests answered meanwhile, then releases the rest and checks that the body arrived
 * whole. The second reuses StalledContent with nothing to wait for, so that an oversized body
 * travels without a declared length. The last ignores the running server and checks that starting
 * another one throws.
 */
using System.Net;
using System.Text;

namespace HostServices.Tests;

/// <summary>
/// The bound on requests worked on at once: a client that is slow to send its body takes no turn while it sends, a
/// body is read whole before its turn (also one sent in chunks, refused past the server's limit), and a bound below
/// one is refused.
/// </summary>
public sealed class RequestGateTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a server.
    /// </summary>
    private readonly string folder = ServerFixture.NewFolder();
    private HostServer server = null!;

    /// <summary>
    /// A bound of 1 makes a held turn visible, as a single request holding it would block all
    /// others. Throttling is off so that a refusal cannot come from request limits instead.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await HostServer.StartAsync(new HostServerOptions { DataDirectory = folder, PasswordIterations = ServerFixture.TEST_ITERATIONS, RequestConcurrency = 1, Throttle = HostThrottleOptions.None });

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, as files it still holds open can make the
        // delete fail. An IOException only leaves the folder behind and does not fail the test.
        await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_body_still_being_sent_holds_no_turn_and_arrives_whole_once_sent()
    {
        // Each client has a handler, and so connections, of its own; the stalled upload cannot
        // hold up the other requests on the client side.
        using var slowClient = ServerFixture.PinnedClient(server.BaseUrl, server.Pin);
        using var otherClient = ServerFixture.PinnedClient(server.BaseUrl, server.Pin);
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The cut falls inside the name's string, so neither part is valid JSON alone and only
        // both together give "SlowPoke".
        var content = new StalledContent("{\"name\":\"Slow", "Poke\",\"password\":\"password123\"}", rest.Task);
        // Not awaited here: the answer cannot come before rest is completed further down, so
        // awaiting it would hang the test.
        var slow = slowClient.PostAsync("v1/accounts", content);
        // Without this wait the other requests could be answered before the upload had begun, and
        // the test would pass without proving anything.
        await content.FirstPartSent.WaitAsync(TimeSpan.FromSeconds(10));

        // With one turn in all, these are answered only because the stalled body is not holding it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var created = await otherClient.PostAsync("v1/accounts", new StringContent("{\"name\":\"Quick\",\"password\":\"password123\"}", Encoding.UTF8, "application/json"), timeout.Token);
        using var guest = await otherClient.PostAsync("v1/guests", null, timeout.Token);
        Assert.Equal((HttpStatusCode.Created, HttpStatusCode.Created), (created.StatusCode, guest.StatusCode));
        // Shows that the upload was still open while the two others were answered.
        Assert.False(slow.IsCompleted);

        rest.SetResult();
        using var answer = await slow.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        Assert.Contains("\"displayName\":\"SlowPoke\"", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_chunked_body_over_the_servers_limit_is_refused_in_the_error_shape()
    {
        using var client = ServerFixture.PinnedClient(server.BaseUrl, server.Pin);
        // The padding alone is as long as the limit, and the 8 characters before it and 2 after it
        // put the body 10 bytes over.
        var huge = "{\"pad\":\"" + new string('x', HostServer.MAX_REQUEST_BODY) + "\"}";
        var content = new StalledContent(huge[..100], huge[100..], Task.CompletedTask);
        using var answer = await client.PostAsync("v1/telemetry", content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Contains("\"error\":\"BODY_TOO_LARGE\"", await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public async Task A_bound_below_one_is_refused(int concurrency)
    {
        // ThrowsAsync accepts this exact type only, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => HostServer.StartAsync(new HostServerOptions { DataDirectory = ServerFixture.NewFolder(), RequestConcurrency = concurrency }));
        Assert.Contains("RequestConcurrency", error.Message);
    }

    /// <summary>A JSON body of unknown length (sent in chunks) whose second part waits for <c>rest</c>.</summary>
    private sealed class StalledContent : HttpContent
    {
        private readonly TaskCompletionSource sent = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly string first;
        private readonly string second;
        private readonly Task rest;

        public StalledContent(string first, string second, Task rest)
        {
            this.first = first;
            this.second = second;
            this.rest = rest;
            Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }

        public Task FirstPartSent => sent.Task;

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes(first));
            // The flush comes before the signal; otherwise the first part could still sit in a
            // buffer when the test goes on.
            await stream.FlushAsync();
            sent.TrySetResult();
            await rest;
            await stream.WriteAsync(Encoding.UTF8.GetBytes(second));
        }

        protected override bool TryComputeLength(out long length)
        {
            // Returning false tells HttpClient that the length is unknown, so over HTTP/1.1 it
            // sends chunks and no Content-Length.
            length = 0;
            return false;
        }
    }
}
