/*
 * Runs StoreCatalogService on a headless engine with FakeStoreRequests standing in for the SDK.
 * Opening the store starts a refresh whose callback waits in the fake until the test answers it; a
 * few frames then let the service take the answer. Retry waits, the time limit and the foreground
 * rule are reached with host.Advance. The service is reached through statics, so both the
 * constructor and Dispose reset it.
 */
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Hosting;
using NuvaroSDK.Host;

namespace Corvane.Tests.Store;

/// <summary>The service's refresh on a headless engine: retries, the time limit, one refresh at a time and the foreground rule.</summary>
[Collection(EngineCollection.Name)]
public sealed class StoreCatalogServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-store-").FullName;
    private readonly HeadlessHost host;
    private readonly LogCapture log;
    private readonly RewardCatalog rewards = StoreFixture.Rewards();
    private readonly FakeStoreRequests requests = new();
    private readonly StoreCatalogService service;
    /// <summary>
    /// Counts CatalogChanged events, which tells a catalog that arrived later from the one
    /// OpenStore shows at once.
    /// </summary>
    private int changes;

    public StoreCatalogServiceTests()
    {
        Log.ConsoleEnabled = false;
        // Statics outlive a test, so a service left by an earlier one is cleared before
        // EnsureExists runs on the new host.
        StoreCatalogService.ResetForColdStart();
        host = new HeadlessHost();
        log = Log.Capture();
        service = StoreCatalogService.EnsureExists();
        service.Requester = requests.Request;
        // The clock stands still, so the waits in these tests pass by engine time alone.
        service.Clock = static () => StoreFixture.Now;
        StoreCatalogService.CatalogChanged += _ => changes++;
    }

    public void Dispose()
    {
        host.Dispose();
        StoreCatalogService.ResetForColdStart();
        log.Dispose();
        Log.ConsoleEnabled = true;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The cache lies in this test's own folder and starts empty, so the first opening shows the
    /// fallback or, without one, an empty store.
    /// </summary>
    private void Initialize(bool withFallback = true) =>
        service.Initialize(null, rewards, withFallback ? StoreFixture.Fallback(rewards) : null, new StoreCatalogCache(Path.Combine(folder, "store")));

    /// <summary>
    /// The code and the HTTP status decide together: STORE_HTTP_ERROR with 503 becomes
    /// STORE_SERVER_ERROR and is retried, with 429 it becomes STORE_HTTP_429 and is not. A retried
    /// error makes three requests in all, the first and two more.
    /// </summary>
    [Theory]
    [InlineData("STORE_HTTP_ERROR", 503, "STORE_SERVER_ERROR", 3)]
    [InlineData("NETWORK_ERROR", 0, "STORE_NETWORK_ERROR", 3)]
    [InlineData("STORE_HTTP_404", 404, "STORE_NOT_FOUND", 1)]
    [InlineData("STORE_HTTP_ERROR", 429, "STORE_HTTP_429", 1)]
    [InlineData("UNAUTHORIZED", 401, "AUTH_TOKEN_EXPIRED", 1)]
    [InlineData("STORE_UNAVAILABLE", 0, "STORE_UNAVAILABLE", 1)]
    public void Only_network_and_server_errors_are_retried_twice_after_one_and_two_seconds(string code, int status, string error, int requestCount)
    {
        Initialize();
        service.OpenStore();
        for (var attempt = 1; attempt <= requestCount; attempt++)
        {
            Assert.Equal(attempt, requests.Count);
            requests.Answer(StoreFixture.Failed(code, status));
            if (attempt == requestCount) break;
            // The wait after the first failure is one second, after the second two.
            host.Advance(attempt - 0.1f);
            // Checked on both sides of the wait: nothing new at 0.9 s and a request by 1.1 s, then
            // 1.9 s and 2.1 s for the second.
            Assert.Equal(attempt, requests.Count);
            host.Advance(0.2f);
        }
        // Longer than either wait, so one retry too many would show in the count.
        host.Advance(3f);

        Assert.Equal(requestCount, requests.Count);
        Assert.False(service.IsRefreshInFlight);
        Assert.Equal(error, service.Pipeline!.LastError);
        Assert.Equal(StoreReadyState.ReadyLocalFallback, service.State);
        Assert.Equal("Showing the local store.", service.StateText());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("store_catalog_failed", StringComparison.Ordinal) && m.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_the_SDK_never_answers_ends_at_the_games_own_time_limit_and_its_late_answer_is_dropped()
    {
        Initialize();
        service.OpenStore();
        // Taking the callback leaves the request unanswered but keeps it at hand for the late call
        // below.
        var late = requests.Take();

        host.Advance(StoreCatalogService.REQUEST_TIMEOUT_SECONDS - 0.5f);
        Assert.True(service.IsRefreshInFlight);
        Assert.Equal("Refreshing store...", service.StateText());
        host.Advance(1f);

        Assert.False(service.IsRefreshInFlight);
        // The time limit ends the refresh outright, with no retry after it.
        Assert.Equal(StoreCatalogService.REQUEST_TIMEOUT_ERROR, service.Pipeline!.LastError);
        Assert.Equal("Showing the local store.", service.StateText());

        // Revision 9 is valid and newer than anything accepted, so only its lateness can keep it
        // out. The same catalog is taken further down, which shows that the dropped answer left no
        // trace.
        late(StoreFixture.Ok(StoreFixture.Data(9, StoreFixture.Product("s", 150))));
        host.RunFrames(2);
        Assert.Equal(StoreCatalogSource.LocalFallback, service.Current!.Source);
        Assert.Equal(0, changes);

        // The next open asks again and takes the server's catalog.
        service.OpenStore();
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(9, StoreFixture.Product("s", 150))));
        host.RunFrames(2);
        Assert.Equal(StoreReadyState.ReadyRemote, service.State);
        Assert.Equal(9, service.Current!.Revision);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void One_refresh_runs_at_a_time_and_the_foreground_refreshes_an_open_store_only_after_sixty_seconds()
    {
        Initialize();
        service.OpenStore();
        // The first request is still open, so this call adds none, whatever its reason.
        service.BeginRefresh(StoreCatalogService.REASON_FOREGROUND);
        Assert.Equal(1, requests.Count);
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(1, StoreFixture.Product("s", 150))));
        host.RunFrames(2);

        // Stops short of sixty seconds with room for the frames already run; the further 1.2 s
        // crosses the line.
        host.Advance(58.9f);
        host.Engine.SendApplicationPause(false);
        Assert.Equal(1, requests.Count);
        host.Advance(1.2f);
        host.Engine.SendApplicationPause(false);
        Assert.Equal(2, requests.Count);
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(1, StoreFixture.Product("s", 150))));
        host.RunFrames(2);

        // More than sixty seconds pass again, but a closed store is not refreshed on return.
        service.CloseStore();
        host.Advance(61f);
        host.Engine.SendApplicationPause(false);
        Assert.Equal(2, requests.Count);
    }

    [Fact]
    public void A_sign_out_drops_the_running_refresh_and_what_was_accepted()
    {
        Initialize();
        service.OpenStore();
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(4, StoreFixture.Product("s", 150))));
        host.RunFrames(2);
        Assert.Equal(4, service.Current!.Revision);
        service.OpenStore();
        // This second refresh stays open across the sign-out; the first one's revision 4 has
        // already been accepted.
        var late = requests.Take();

        service.InvalidateSession("sign_out");
        // Revision 5 would beat the accepted 4, so what stops it is the ended session and not the
        // revision rule.
        late(StoreFixture.Ok(StoreFixture.Data(5, StoreFixture.Product("s", 800))));
        host.RunFrames(2);

        Assert.Null(service.Current);
        Assert.False(service.IsRefreshInFlight);
        Assert.Equal(StoreReadyState.Loading, service.State);
        // What was accepted went too: the cache alone now seeds the revision, so the same catalog is no news.
        service.OpenStore();
        // The sign-out leaves the saved record on disk, and it comes before the fallback that this
        // test also has.
        Assert.Equal(StoreCatalogSource.Cache, service.Current!.Source);
    }

    [Fact]
    public void A_catalog_that_fails_its_rules_is_never_shown_and_without_anything_else_the_store_is_empty()
    {
        Initialize(withFallback: false);
        service.OpenStore();
        // Both products use slot "s", which makes the whole catalog invalid; with no cache and no
        // fallback nothing is left to show.
        requests.Answer(StoreFixture.Ok(StoreFixture.Data(1, StoreFixture.Product("s", 150), StoreFixture.Product("s", 800))));
        host.RunFrames(2);

        Assert.Equal(StoreCatalogFetch.ResponseInvalid, service.Pipeline!.LastError);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("store_catalog_parse_failed", StringComparison.Ordinal));
        Assert.Equal(StoreReadyState.Empty, service.State);
        Assert.Equal("The store is currently empty.", service.StateText());
        Assert.Empty(service.VisibleProducts());
    }
}
