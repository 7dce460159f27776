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

    /// <summary>Chooses and, for the embedded server, starts the services; the probe address is empty when none is reachable yet.</summary>
    public static (IServicesEndpoint Endpoint, EmbeddedHostServices? Embedded, string ProbeUrl) Start(LaunchOptions launch, string remoteConfigSeedPath)
    {
        if (launch.HostServicesUrl != null && launch.HostServicesPin != null)
        {
            var address = new ServicesAddress(launch.HostServicesUrl, launch.HostServicesPin);
            return (new FixedServicesEndpoint(address), null, Probe(address));
        }
        var embedded = new EmbeddedHostServices(Application.PersistentDataPath, remoteConfigSeedPath, Path.Combine(Application.StreamingAssetsPath, "config", "reward_catalog.json"),
            Path.Combine(Path.GetDirectoryName(remoteConfigSeedPath)!, STORE_CATALOG_FILE), Path.Combine(Path.GetDirectoryName(remoteConfigSeedPath)!, TERMS_FOLDER));
        embedded.Start();
        // When the server could not start there is nothing to probe: the SDK shows "Connection error" with Retry instead.
        return (embedded, embedded, embedded.Address is { } running ? Probe(running) : string.Empty);
    }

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
