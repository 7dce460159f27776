using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace HostServices.Api;

/// <summary>
/// The server's limits on requests, through the platform's rate limiter.
/// The work limit bounds how many requests under /v1 are worked on at once; the others wait their turn in a bounded
/// queue without a thread, and past the queue are answered 503. The stores are synchronous, so a request holds a pool
/// thread while it waits for the database: unbounded, a burst of clients would block every pool thread and the socket
/// completions the database connections themselves wait for. Health answers are outside it and never wait.
/// Making named accounts and guests is rate limited per source address: a token bucket each, a burst that refills by
/// one at a fixed interval, with no queue (a refused request is answered at once with 429 and when to try again).
/// The buckets live in each node's memory, so behind a balancer an address may make up to one burst per node; that is
/// accepted, as the limit is there to stop floods, not to count exactly.
/// </summary>
internal static class RequestLimits
{
    public const string ACCOUNTS = "account-creation";
    public const string GUESTS = "guest-creation";

    private const string WORK = "work";

    /// <summary>Whether the request is work the limit counts: everything under /v1, health never.</summary>
    public static bool IsWork(HttpContext http) => http.Request.Path.StartsWithSegments("/v1", StringComparison.Ordinal);

    public static void Add(IServiceCollection services, HostServerOptions options)
    {
        // While the stores block, every admitted request holds a pool thread for its whole turn: the pool keeps enough
        // threads for all of them and as many again for everything else (health, the socket completions the database
        // connections wait for). Left to grow on its own, the pool lags behind a burst and health waits with the work.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        var wanted = options.Concurrency + Environment.ProcessorCount;
        if (workers < wanted) ThreadPool.SetMinThreads(wanted, completions);
        var throttle = options.Throttle;
        services.AddRateLimiter(limiter =>
        {
            var work = new ConcurrencyLimiterOptions
            {
                PermitLimit = options.Concurrency,
                QueueLimit = options.RequestQueueLimit,
                QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
            };
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                IsWork(http) ? RateLimitPartition.GetConcurrencyLimiter(WORK, _ => work) : RateLimitPartition.GetNoLimiter(string.Empty));
            limiter.OnRejected = async (rejected, cancel) =>
            {
                // Only a creation bucket says when to try again; the work limit refuses because its queue is full.
                if (!rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                {
                    rejected.HttpContext.Response.Headers.RetryAfter = "1";
                    await ApiRequest.Error(StatusCodes.Status503ServiceUnavailable, "SERVICE_UNAVAILABLE", "The server is busy; try again shortly.")
                        .ExecuteAsync(rejected.HttpContext).ConfigureAwait(false);
                    return;
                }
                await ApiRequest.TooManyAttempts(wait, "Too many new accounts from this address; try again in {wait}.")
                    .ExecuteAsync(rejected.HttpContext).ConfigureAwait(false);
            };
            limiter.AddPolicy(ACCOUNTS, http => Bucket(http, throttle.AccountCreationBurst, throttle.AccountCreationRefill));
            limiter.AddPolicy(GUESTS, http => Bucket(http, throttle.GuestCreationBurst, throttle.GuestCreationRefill));
        });
    }

    /// <summary>A bucket per source address; a limit that is off (no burst) limits nothing.</summary>
    private static RateLimitPartition<string> Bucket(HttpContext http, int? burst, TimeSpan refill) => burst == null
        ? RateLimitPartition.GetNoLimiter(string.Empty)
        : RateLimitPartition.GetTokenBucketLimiter(SourceAddress.Of(http), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst.Value,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = refill,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
