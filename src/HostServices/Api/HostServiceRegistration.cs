/*
 * Registers one shared instance of each store and helper over the database the caller passes in.
 * Nothing is built here: the container creates a service when it is first resolved, and the
 * factories read the host options only then, through `Settings`.
 */
using HostServices.Data;
using HostServices.Security;
using HostServices.Store;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>The server's services: every store over the one database, the password hasher, the sign-in throttle.</summary>
internal static class HostServiceRegistration
{
    public static IServiceCollection AddHostStores(this IServiceCollection services, HostDatabase database)
    {
        // The container does not dispose an instance handed to it ready-made, so closing the
        // database stays with the caller.
        services.AddSingleton(database);
        services.AddSingleton(static provider => Settings(provider).Time);
        services.AddSingleton<AccountStore>();
        // Built by hand because the lifetime is a plain option value, not a registered service.
        services.AddSingleton(static provider => new SessionStore(provider.GetRequiredService<HostDatabase>(), Settings(provider).Time, Settings(provider).SessionLifetime));
        services.AddSingleton<TermsStore>();
        services.AddSingleton<TelemetryStore>();
        services.AddSingleton<CloudSnapshotStore>();
        services.AddSingleton<StoreCatalogStore>();
        services.AddSingleton<ServerKeyStore>();
        services.AddSingleton<ReceiptSigner>();
        services.AddSingleton<StoreLedger>();
        services.AddSingleton<GiftCodeStore>();
        services.AddSingleton<DailyCountStore>();
        services.AddSingleton(static provider => new SignInThrottle(provider.GetRequiredService<HostDatabase>(), Settings(provider).Time, Settings(provider).Throttle));
        // No setting makes a password cheap to guess: a lower count is raised to the floor.
        services.AddSingleton(static provider => new PasswordHasher(Math.Max(HostServerOptions.MINIMUM_PASSWORD_ITERATIONS, Settings(provider).PasswordIterations)));
        services.AddSingleton<RemoteConfigStore>();
        services.AddSingleton<RewardCatalogStore>();
        // Its constructor takes the stores registered above, so dropping one of those makes
        // resolving this fail.
        services.AddSingleton<HostServiceContext>();
        return services;
    }

    /// <summary>
    /// `IOptions` computes its value once, so every factory sees the same settings object.
    /// </summary>
    private static HostServerOptions Settings(IServiceProvider provider) => provider.GetRequiredService<IOptions<HostServerOptions>>().Value;
}
