using Corvane.Modules.Initialization;
using HostSdk;
using Ludix.Core;
using Ludix.Web;
using NuvaroSDK;
using NuvaroSDK.Host;

namespace Corvane.Desktop.Online;

/// <summary>
/// Wires the online layer's platform into the executable: where the host services are (started here, or the command
/// line's standalone server), the host SDK behind the facade, and the start-up probe of the services' health endpoint
/// with the same pin. The shipped configuration keeps its production address; only this tells the SDK the real one.
/// </summary>
public static class HostServicesWiring
{
    /// <summary>The store catalog the game's own server publishes as its first revision, beside the remote configuration in the content.</summary>
    public const string STORE_CATALOG_FILE = "store_catalog.json";

    /// <summary>The terms of service and the privacy policy of the current terms version, beside them.</summary>
    public const string TERMS_FOLDER = "terms";

    /// <summary>
    /// Chooses the services at once and, for the embedded server, starts it on a worker: the task gives the probe
    /// address once the server listens or could not start (empty then, as there is nothing to probe).
    /// </summary>
    public static (IServicesEndpoint Endpoint, EmbeddedHostServices? Embedded, Task<string> ProbeUrl) Start(LaunchOptions launch, string remoteConfigSeedPath)
    {
        if (launch.HostServicesUrl != null && launch.HostServicesPin != null)
        {
            var address = new ServicesAddress(launch.HostServicesUrl, launch.HostServicesPin);
            return (new FixedServicesEndpoint(address), null, Task.FromResult(Probe(address)));
        }
        var embedded = new EmbeddedHostServices(Application.PersistentDataPath, remoteConfigSeedPath, Path.Combine(Application.StreamingAssetsPath, "config", "reward_catalog.json"),
            Path.Combine(Path.GetDirectoryName(remoteConfigSeedPath)!, STORE_CATALOG_FILE), Path.Combine(Path.GetDirectoryName(remoteConfigSeedPath)!, TERMS_FOLDER));
        // When the server could not start there is nothing to probe: the SDK shows "Connection error" with Retry instead.
        var probe = Task.Run(() => embedded.Start() && embedded.Address is { } running ? Probe(running) : string.Empty);
        return (embedded, embedded, probe);
    }

    /// <summary>
    /// The loading's wait for the services: once they are there, the loading probes their health endpoint (none when
    /// the embedded server could not start) and takes its remote configuration from them.
    /// </summary>
    public static Task<Action<GameLoading>> LoadingPlatform(IServicesEndpoint endpoint, Task<string> probeUrl, string shippedRemoteConfig) =>
        probeUrl.ContinueWith(started =>
        {
            var probe = started.GetAwaiter().GetResult();
            return (Action<GameLoading>)(loading =>
            {
                var initializer = loading.initializer!;
                initializer.initSettings.connectionProbeUrl = probe;
                loading.checkNetworkConnection = probe.Length > 0;
                RemoteConfig(endpoint, shippedRemoteConfig)(initializer.GameObject);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>The loading's remote-configuration source: the services when they run, otherwise the shipped file.</summary>
    public static Action<GameObject> RemoteConfig(IServicesEndpoint endpoint, string shippedPath)
    {
        var address = endpoint is EmbeddedHostServices embedded ? embedded.Address : (endpoint as FixedServicesEndpoint)?.Address;
        if (address == null) return Corvane.Game.Controllers.LoadingSceneSettings.DebugRemoteConfigFile(shippedPath);
        var url = new Uri(address.Url, "v1/remote-config").ToString();
        return host =>
        {
            var handler = host.AddComponent<RemoteConfigServicesHandler>();
            handler.url = url;
            handler.fallbackPath = shippedPath;
        };
    }

    /// <summary>Makes the facade create our host SDK, with its files in the data folder.</summary>
    public static void RegisterSdk(IServicesEndpoint endpoint)
    {
        ForwardTelemetryWhenReady();
        NuvaroSdkLudix.BridgeFactory = () => new HostSdkBridge(new HostSdkOptions
        {
            Endpoint = endpoint,
            DataDirectory = Application.PersistentDataPath,
            Look = Corvane.Game.UI.UIKitSurfaceLook.Create,
        });
    }

    /// <summary>Diagnostics send their telemetry events to the SDK once the online start is ready (before that, the log only).</summary>
    public static void ForwardTelemetryWhenReady() => HostDiagnostics.ReadyProbe = static () => NuvaroSdkBootstrap.IsReady;

    private static string Probe(ServicesAddress address)
    {
        WebRequest.PinCertificate(address.Url, address.CertificatePin);
        return new Uri(address.Url, "health").ToString();
    }
}
