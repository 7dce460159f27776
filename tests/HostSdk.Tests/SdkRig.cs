using System.Numerics;
using System.Text.Json;
using HostServices;
using Ludix.Hosting;
using Ludix.Overlay;
using NuvaroSDK;

namespace HostSdk.Tests;

/// <summary>
/// One game start against a real server: a headless engine, the facade with its dispatcher, our SDK behind it, and the
/// events as the game receives them on the main thread. Sheets are answered by pressing the surface with the pointer.
/// </summary>
public sealed class SdkRig : IDisposable
{
    /// <summary>
    /// Public, like the event key, so that a test can search logs and telemetry rows for them.
    /// </summary>
    public const string APP_SECRET = "corvane-desktop-shipped-secret-0001";
    public const string EVENT_KEY = "corvane-event-key-0001";

    /// <summary>
    /// With three dollar signs, single and double braces are plain text and only triple braces
    /// insert a value. The tests reach their server through the endpoint option, not through the
    /// addresses written here.
    /// </summary>
    public static readonly string ConfigJson = $$$"""
        {"googleWebClientId":"corvane-desktop","productCatalogAsset":"config/products.json","mergeRulesAsset":"config/merge.json",
         "paymentBackendMode":"VERIFY_PURCHASE","directGameCenter":{"baseUrl":"https://services.corvane.games","appId":"corvane-desktop","appSecret":"{{{APP_SECRET}}}"},
         "ui":{"enabled":true},"telemetry":{"baseUrl":"https://telemetry.corvane.games","eventKey":"{{{EVENT_KEY}}}"}}
        """;

    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe this same delegate.
    /// </summary>
    private readonly SdkEventHandler handler;

    public SdkRig(IServicesEndpoint endpoint, string dataDirectory, Func<HostSdkOptions, HostSdkOptions>? configure = null)
    {
        Host = new HeadlessHost();
        // The remembered main thread is static, and this test may run on another thread than the
        // one before it.
        LudixMainThreadDispatcher.ForgetMainThread();
        DataDirectory = dataDirectory;
        // Retry delays of 100 to 200 ms keep the tests with a missing server short. A configure
        // function receives these options and can replace single values.
        var options = new HostSdkOptions { Endpoint = endpoint, DataDirectory = dataDirectory, RetryDelay = TimeSpan.FromMilliseconds(100), MaximumRetryDelay = TimeSpan.FromMilliseconds(200) };
        Bridge = new HostSdkBridge(configure?.Invoke(options) ?? options);
        // Must be set before Start. It hands out this one bridge, so that tests can also question
        // it directly.
        NuvaroSdkLudix.BridgeFactory = () => Bridge;
        handler = (name, payload) => Events.Add((name, payload));
        NuvaroSdkLudix.OnEvent += handler;
    }

    public HeadlessHost Host { get; }

    public HostSdkBridge Bridge { get; }

    public string DataDirectory { get; }

    /// <summary>
    /// A plain list without a lock: it relies on events being raised on the thread that runs the
    /// frames and reads the list.
    /// </summary>
    public List<(string Name, string Payload)> Events { get; } = new();

    /// <summary>
    /// Repeats in a row are recorded once. RunUntil samples after each of its frames, so a sheet
    /// that opens and closes between two samples is missed.
    /// </summary>
    public List<string> SheetsSeen { get; } = new();

    /// <summary>Every error a sheet showed while the rig ran frames, in order (each once until it changes).</summary>
    public List<string> ErrorsSeen { get; } = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public NativeSurface Surface => NativeSurface.Current!;

    /// <summary>The start calls in the bridge's order: initialize, the built-in UI, the snapshot provider, bootstrap.</summary>
    public void Start()
    {
        Assert.True(NuvaroSdkLudix.Initialize(ConfigJson));
        Assert.True(NuvaroSdkLudix.InstallBuiltinUi());
        NuvaroSdkLudix.Bootstrap();
    }

    /// <summary>Runs frames (the SDK works on its own threads meanwhile) until the condition holds or real time runs out.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.RunFrames(1);
            var open = NativeSurface.Current?.OpenSheetId;
            if (open != null && (SheetsSeen.Count == 0 || SheetsSeen[^1] != open)) SheetsSeen.Add(open);
            var error = NativeSurface.Current?.Error ?? string.Empty;
            if (error.Length > 0 && (ErrorsSeen.Count == 0 || ErrorsSeen[^1] != error)) ErrorsSeen.Add(error);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public void WaitForSheet(string id) => Assert.True(RunUntil(() => NativeSurface.Current?.OpenSheetId == id), "sheet " + id + " never opened; events: " + string.Join(",", Names));

    public void WaitForEvent(string name) => Assert.True(RunUntil(() => Names.Contains(name)), name + " never arrived; events: " + string.Join(",", Names));

    public void Fill(string field, string text)
    {
        // Typed text goes to the focused field, so the field is clicked first; the frame at the
        // end lets the surface take the text in.
        Assert.True(Surface.TryGetFieldCenter(field, out var at));
        Click(at);
        Host.Type(text);
        Host.RunFrames(1);
    }

    public void Press(string button)
    {
        Assert.True(Surface.TryGetButtonCenter(button, out var at), "no button " + button);
        Click(at);
    }

    /// <summary>
    /// Frames run between press and release, so the surface sees the pointer down and then up as
    /// two states.
    /// </summary>
    private void Click(Vector2 at)
    {
        Host.PressPointer(at);
        Host.RunFrames(2);
        Host.ReleasePointer(at);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Null when the member is missing. Strings come back without quotes, and booleans as "True" or
    /// "False".
    /// </summary>
    public static string? Member(string payload, string name)
    {
        using var document = JsonDocument.Parse(payload);
        return document.RootElement.TryGetProperty(name, out var value) ? value.ToString() : null;
    }

    /// <summary>
    /// Gives a unique path but does not create the folder.
    /// </summary>
    public static string NewFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A server on its own SQLite file, or, given a PostgreSQL connection string, a node on that shared database.</summary>
    public static Task<HostServer> StartServerAsync(string folder, string url = "https://127.0.0.1:0", string? postgres = null, HostThrottleOptions? throttle = null, string? minimumClientVersion = null, string? termsSeedDirectory = null) =>
        HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = folder,
            Url = url,
            PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS,
            // Every client of a test is on loopback: per-address limits would count them all as one.
            Throttle = throttle ?? HostThrottleOptions.None,
            DatabaseProvider = postgres == null ? HostServices.Data.DatabaseProvider.Sqlite : HostServices.Data.DatabaseProvider.Postgres,
            ConnectionString = postgres,
            MinimumClientVersion = minimumClientVersion,
            TermsSeedDirectory = termsSeedDirectory,
        });

    /// <summary>
    /// Read after the start, because port 0 in the default address lets the system choose the real
    /// port.
    /// </summary>
    public static IServicesEndpoint EndpointOf(HostServer server) => new FixedServicesEndpoint(new ServicesAddress(server.BaseUrl, server.Pin));

    public void Dispose()
    {
        // Unsubscribes first, so events raised by the reset no longer reach this rig's list. The
        // reset comes before the host goes, while the engine is still there.
        NuvaroSdkLudix.OnEvent -= handler;
        NuvaroSdkLudix.ResetForColdStart();
        NuvaroSdkLudix.BridgeFactory = null;
        LudixMainThreadDispatcher.ForgetMainThread();
        NativeSurface.ClearPending();
        Host.Dispose();
    }
}
