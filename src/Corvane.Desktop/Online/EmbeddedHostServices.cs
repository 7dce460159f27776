using HostSdk;
using HostServices;
using Ludix.Diagnostics;

namespace Corvane.Desktop.Online;

/// <summary>
/// The host services inside the game's own process: started on a worker as the window opens, on a free loopback port, with
/// their data in the data folder's "host-services", and stopped after the quit save. When they cannot start, the SDK
/// asks again on Retry, which tries once more.
/// </summary>
public sealed class EmbeddedHostServices : IServicesEndpoint, IDisposable
{
    public const string FOLDER_NAME = "host-services";

    /// <summary>How long the start may take before the game goes on without it (the SDK then offers Retry).</summary>
    public static readonly TimeSpan START_TIMEOUT = TimeSpan.FromSeconds(15);

    private readonly HostServerOptions options;
    private readonly SemaphoreSlim starting = new(1, 1);
    private HostServer? server;
    private bool disposed;

    public EmbeddedHostServices(string dataDirectory, string? remoteConfigSeedPath, string? rewardCatalogPath = null, string? storeCatalogSeedPath = null, string? termsSeedDirectory = null)
    {
        options = new HostServerOptions
        {
            DataDirectory = Path.Combine(dataDirectory, FOLDER_NAME),
            Url = "https://127.0.0.1:0",
            RemoteConfigSeedPath = remoteConfigSeedPath,
            // Gift codes are checked against the same reward catalog the game grants from.
            RewardCatalogPath = rewardCatalogPath != null && File.Exists(rewardCatalogPath) ? rewardCatalogPath : null,
            // The game is its own server's only operator: an update's catalog replaces the one an older version published.
            RewardCatalogFollowsGivenFile = true,
            // A first start sells the shipped catalog; later revisions come from the operator command line.
            StoreCatalogSeedPath = storeCatalogSeedPath != null && File.Exists(storeCatalogSeedPath) ? storeCatalogSeedPath : null,
            // The terms the sheet shows are the shipped words of the current version.
            TermsSeedDirectory = termsSeedDirectory != null && File.Exists(Path.Combine(termsSeedDirectory, HostServer.TERMS_FILE)) && File.Exists(Path.Combine(termsSeedDirectory, HostServer.PRIVACY_FILE)) ? termsSeedDirectory : null,
            // One player on loopback: making accounts and guests is never limited (a player who signs out and starts
            // as a guest again and again must not be refused by their own game). Failed sign-ins keep their delays, as
            // any other user of the machine can reach a loopback port, and a player who types their password right
            // never meets them.
            Throttle = new HostThrottleOptions { AccountCreationBurst = null, GuestCreationBurst = null },
        };
    }

    /// <summary>The running server's address and pin, or null when it is not running.</summary>
    public ServicesAddress? Address => server is { } running ? new ServicesAddress(running.BaseUrl, running.Pin) : null;

    /// <summary>Starts the server, waiting for it; false (logged) when it cannot start.</summary>
    public bool Start() => Task.Run(() => ResolveAsync(CancellationToken.None)).Wait(START_TIMEOUT) && Address != null;

    public async Task<ServicesAddress?> ResolveAsync(CancellationToken cancel)
    {
        await starting.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (server == null && !disposed)
            {
                try
                {
                    server = await HostServer.StartAsync(options, cancel).ConfigureAwait(false);
                    Log.Info($"[Host Services]: listening on {server.BaseUrl}");
                    // Only the store depends on its catalog; the rest of the services run without one.
                    if (server.StoreCatalogProblem is { } problem) Log.Error($"[Host Services]: the store is closed: {problem}");
                    // Seeded once from the shipped file: without either, the game gets an empty configuration.
                    if (server.Context.RemoteConfigs.LatestRevision() == null)
                    {
                        var why = options.RemoteConfigSeedPath == null ? "none was given" : options.RemoteConfigSeedPath + " is missing";
                        Log.Warning($"[Host Services]: there is no remote configuration to serve ({why}); the defaults apply.");
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Error($"[Host Services]: could not start: {e.GetType().Name}: {e.Message}");
                }
            }
            return Address;
        }
        finally
        {
            starting.Release();
        }
    }

    /// <summary>
    /// Stops the server. A start under way is waited for first (the game may quit before the server listened), and
    /// after this no start begins one again.
    /// </summary>
    public void Dispose()
    {
        var waited = starting.Wait(START_TIMEOUT);
        var running = server;
        server = null;
        disposed = true;
        if (waited) starting.Release();
        if (running == null) return;
        try
        {
            Task.Run(async () =>
            {
                await running.StopAsync().ConfigureAwait(false);
                await running.DisposeAsync().ConfigureAwait(false);
            }).Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException e)
        {
            Log.Warning($"[Host Services]: stopping failed: {e.InnerException?.GetType().Name}");
        }
    }
}
