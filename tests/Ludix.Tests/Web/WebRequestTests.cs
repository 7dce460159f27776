/*
 * Exercises web requests without leaving the machine: files in a temporary folder, addresses that
 * cannot be served, and a loopback listener that stays silent. File requests finish in the
 * background, so Finish polls them, while the time-out test moves a fake clock and expects the
 * result at once. Failures are read from the finished operation, not caught as exceptions.
 */
using System.Net.Sockets;
using Ludix.Web;
using Microsoft.Extensions.Time.Testing;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Ludix.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludix-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_local_path_and_a_file_url_read_the_file()
    {
        var path = Path.Combine(folder, "levels.json");
        File.WriteAllText(path, "{\"a\":1}");

        foreach (var url in new[] { path, new Uri(path).AbsoluteUri })
        {
            var operation = Finish(WebRequest.Get(url));
            Assert.True(operation.Succeeded, url);
            // No server is involved, yet a file that was read reports the HTTP success code.
            Assert.Equal(200, operation.StatusCode);
            Assert.Equal("{\"a\":1}", operation.Text);
        }
    }

    /// <summary>
    /// Only a well-formed path to an absent file earns a 404; an empty, malformed or unsupported
    /// address has no status and gives 0.
    /// </summary>
    [Theory]
    [InlineData("missing.json", 404)]
    [InlineData("", 0)]
    [InlineData("bad\0name.json", 0)]
    [InlineData("file://[not a url", 0)]
    [InlineData("ftp://example.invalid/file", 0)]
    public void A_request_that_cannot_be_served_completes_as_failed(string url, int status)
    {
        // Attribute data must be constant, so the path inside this instance's folder is put
        // together here.
        if (url == "missing.json") url = Path.Combine(folder, url);

        var operation = Finish(WebRequest.Get(url));

        Assert.False(operation.Succeeded);
        Assert.Equal(status, operation.StatusCode);
        Assert.False(string.IsNullOrEmpty(operation.Error));
        Assert.Empty(operation.Bytes);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(0.25f)]
    public void A_head_request_times_out_the_moment_its_clock_passes_the_time_out_and_not_before(float seconds)
    {
        // An endpoint that takes the connection and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port. Connections are taken by the listen backlog,
        // with no accept call needed.
        silent.Start();
        try
        {
            var clock = new FakeTimeProvider();
            var operation = WebRequest.Head($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/health", seconds, clock);

            // Stops one tick, 100 nanoseconds, short of the limit.
            clock.Advance(TimeSpan.FromSeconds(seconds) - TimeSpan.FromTicks(1));
            Assert.False(operation.IsDone, "the request timed out before its time");

            clock.Advance(TimeSpan.FromTicks(1));
            // Checked without polling, so the operation has to complete inside the Advance call.
            Assert.True(operation.IsDone, "the time-out passed and the request still waits");
            Assert.Equal((false, 0, WebRequestFailure.TimedOut, WebRequest.TIMEOUT_ERROR), (operation.Succeeded, operation.StatusCode, operation.Failure, operation.Error));
        }
        finally
        {
            silent.Stop();
        }
    }

    private static WebRequestOperation Finish(WebRequestOperation operation)
    {
        // The limit is real time, so a stuck request fails the test and does not hang the run.
        Assert.True(SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(5)), "The request never completed.");
        return operation;
    }
}
