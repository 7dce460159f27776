using System.Net;
using System.Net.Sockets;

namespace Corvane.Tests.Startup;

/// <summary>
/// A real HTTP endpoint on 127.0.0.1 for the connectivity check: it answers every request with <see cref="Status"/>
/// after <see cref="Delay"/> (never, while it runs, for <see cref="Timeout.InfiniteTimeSpan"/>), counts the HEAD requests
/// it saw, and can be stopped and started again on the same port.
/// </summary>
internal sealed class LoopbackProbe : IDisposable
{
    private HttpListener? listener;
    private CancellationTokenSource? stopping;
    private int headRequests;

    public LoopbackProbe() => Port = FreePort();

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/health";

    public int Status { get; set; } = 200;

    public TimeSpan Delay { get; set; } = TimeSpan.Zero;

    public int HeadRequests => Volatile.Read(ref headRequests);

    /// <summary>An address on which nothing listens (the server is down).</summary>
    public static string DownUrl() => $"http://127.0.0.1:{FreePort()}/health";

    public LoopbackProbe Start()
    {
        listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        stopping = new CancellationTokenSource();
        var running = listener;
        var stopped = stopping.Token;
        _ = Task.Run(() => Serve(running, stopped));
        return this;
    }

    public void Stop()
    {
        stopping?.Cancel();
        stopping?.Dispose();
        stopping = null;
        listener?.Close();
        listener = null;
    }

    private async Task Serve(HttpListener running, CancellationToken stopped)
    {
        while (running.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await running.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                if (context.Request.HttpMethod == "HEAD") Interlocked.Increment(ref headRequests);
                try
                {
                    if (Delay != TimeSpan.Zero) await Task.Delay(Delay, stopped).ConfigureAwait(false);
                    context.Response.StatusCode = Status;
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
                {
                    // The listener was closed while the answer waited.
                }
            });
        }
    }

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose() => Stop();
}
