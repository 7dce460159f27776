/*
 * Sends two store catalog requests with different ids through one bridge, in five server
 * situations, and checks that each gets exactly one answer on a thread other than the caller's.
 * Each row of Outcomes picks what stands at the address: a real server, a listener that stays
 * mute, or a closed port. The test then waits well beyond the request timeout before it reads what
 * Answers collected, so a duplicate has time to show up.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using HostServices;
using Ludix.Overlay;
using NuvaroSDK.Bridge;

namespace HostSdk.Tests;

/// <summary>The store catalog request straight on the bridge, as the facade's proxy sees it: one answer, on an SDK thread, whatever happens.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreCatalogRequestTests
{
    private static readonly TimeSpan limit = TimeSpan.FromMilliseconds(600);

    /// <summary>
    /// Situation, expected error_code and expected httpStatus; the status is 0 where no HTTP
    /// response arrives. The 404 row runs the same server as "catalog", only with nothing
    /// published.
    /// </summary>
    public static TheoryData<string, string, int> Outcomes() => new()
    {
        { "catalog", "", 200 },
        { "server error", "STORE_HTTP_ERROR", 404 },
        { "refused connection", "NETWORK_ERROR", 0 },
        { "no answer", "NETWORK_ERROR", 0 },
        { "shutdown", "SDK_SHUTDOWN", 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task Every_request_gets_exactly_one_answer_on_an_sdk_thread(string situation, string errorCode, int status)
    {
        var folder = SdkRig.NewFolder("services");
        await using var server = situation is "catalog" or "server error" ? await SdkRig.StartServerAsync(folder) : null;
        if (situation == "catalog") StoreCatalogs.Publish(server!, 7);
        // Started but never accepting: the system still completes the TCP connect, then the TLS
        // handshake gets no reply, so a request hangs until its timeout or the shutdown.
        using var silent = situation is "no answer" or "shutdown" ? new TcpListener(IPAddress.Loopback, 0) : null;
        silent?.Start();
        var address = server != null ? new ServicesAddress(server.BaseUrl, server.Pin)
            : new ServicesAddress(new Uri($"https://127.0.0.1:{(silent != null ? ((IPEndPoint)silent.LocalEndpoint).Port : ClosedPort())}/"), new string('a', 64));
        var bridge = new HostSdkBridge(new HostSdkOptions
        {
            Endpoint = new FixedServicesEndpoint(address),
            DataDirectory = SdkRig.NewFolder("player"),
            StoreRequestTimeout = limit,
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaximumRetryDelay = TimeSpan.FromMilliseconds(100),
        });
        var answers = new Answers();
        try
        {
            bridge.initialize(null, SdkRig.ConfigJson);
            bridge.bootstrap();
            // Two requests at once are told apart by their ids.
            answers.Calling(() => bridge.requestStoreCatalog("first", answers));
            answers.Calling(() => bridge.requestStoreCatalog("second", answers));
            if (situation == "shutdown")
            {
                // A third of the limit is 200 ms, so both requests are still waiting and shutdown,
                // not the timeout, has to answer them.
                await Task.Delay(limit / 3);
                answers.Calling(bridge.shutdown);
            }
            // Long past the time limit: a late second answer would have come by now.
            await Task.Delay(limit * 3);
        }
        finally
        {
            bridge.shutdown();
            NativeSurface.ClearPending();
        }

        // Sorted because the two answers may arrive in either order; a missing or repeated answer
        // changes the sequence and fails here.
        Assert.Equal(new[] { "first", "second" }, answers.Calls.Select(c => c.Id).Order());
        foreach (var (_, json, inline) in answers.Calls)
        {
            Assert.False(inline, "answered on the caller's thread");
            Assert.Equal(errorCode, SdkRig.Member(json, "error_code"));
            Assert.Equal(status.ToString(System.Globalization.CultureInfo.InvariantCulture), SdkRig.Member(json, "httpStatus"));
            Assert.Equal(situation == "catalog" ? "0" : "-1", SdkRig.Member(json, "code"));
            if (situation == "catalog") Assert.Contains("\"revision\":7", json, StringComparison.Ordinal);
            else Assert.Equal("{}", SdkRig.Member(json, "data"));
        }
    }

    /// <summary>
    /// Binds a port the system picks, then releases it on return, so connecting to it is refused.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private sealed class Answers : ILudixStoreCatalogCallback
    {
        /// <summary>
        /// Holds -1 outside a bridge call, which matches no managed thread id; volatile because
        /// callbacks read it from other threads.
        /// </summary>
        private volatile int callerThread = -1;

        /// <summary>Each answer, and whether it came inside a bridge call on that call's own thread.</summary>
        public ConcurrentQueue<(string Id, string Json, bool Inline)> Calls { get; } = new();

        public void Calling(Action call)
        {
            callerThread = Environment.CurrentManagedThreadId;
            try
            {
                call();
            }
            finally
            {
                callerThread = -1;
            }
        }

        public void onStoreCatalogResult(string requestId, string resultJson) => Calls.Enqueue((requestId, resultJson, callerThread == Environment.CurrentManagedThreadId));
    }
}
