using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace HostServices.Api;

/// <summary>
/// Rate limits on making named accounts and guests, per source address: a token bucket each, a burst that refills by
/// one at a fixed interval, with no queue (a refused request is answered at once with 429 and when to try again).
/// The buckets live in each node's memory, so behind a balancer an address may make up to one burst per node; that is
/// accepted, as the limit is there to stop floods, not to count exactly.
/// </summary>
internal static class CreationLimits
{
    public const string ACCOUNTS = "account-creation";
    public const string GUESTS = "guest-creation";

    public static void Add(IServiceCollection services, HostThrottleOptions throttle)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.OnRejected = async (rejected, cancel) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromSeconds(1);
                await ApiRequest.TooManyAttempts(wait, "Too many new accounts from this address; try again in {wait}.")
                    .ExecuteAsync(rejected.HttpContext).ConfigureAwait(false);
            };
            if (throttle.AccountCreationBurst is { } accounts) limiter.AddPolicy(ACCOUNTS, http => Bucket(http, accounts, throttle.AccountCreationRefill));
            if (throttle.GuestCreationBurst is { } guests) limiter.AddPolicy(GUESTS, http => Bucket(http, guests, throttle.GuestCreationRefill));
        });
    }

    /// <summary>Puts the endpoint under <paramref name="policy"/>, unless its limit is off.</summary>
    public static RouteHandlerBuilder LimitedBy(this RouteHandlerBuilder endpoint, string policy, int? burst) =>
        burst == null ? endpoint : endpoint.RequireRateLimiting(policy);

    private static RateLimitPartition<string> Bucket(HttpContext http, int burst, TimeSpan refill) =>
        RateLimitPartition.GetTokenBucketLimiter(SourceAddress.Of(http), _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = refill,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
