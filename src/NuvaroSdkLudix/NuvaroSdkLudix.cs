using Ludix.Diagnostics;
using NuvaroSDK.Bridge;

namespace NuvaroSDK;

/// <summary>
/// The only door to the host SDK: a static front over the one bridge connection (<see cref="BridgeConnection"/>). It
/// turns each operation into a bridge call and the bridge's callbacks (on SDK threads) into work on the main thread.
/// Without a bridge every operation does nothing and answers a fixed "not available" value. The registration of the
/// host SDK, the subscribers and the pending store requests belong to the process and outlive a reset.
/// </summary>
public static partial class NuvaroSdkLudix
{
    public const string BridgeClass = "com.nuvaro.sdk.ludix.NuvaroSdkLudixBridge";

    /// <summary>What a store catalog request answers while the SDK is not there.</summary>
    public const string StoreCatalogNotReadyJson =
        "{\"httpStatus\":0,\"code\":-1,\"message\":\"sdk not initialized\",\"data\":{},\"error_code\":\"SDK_NOT_READY\"}";

    private static readonly List<SdkEventHandler> Handlers = new();
    private static readonly List<StoreCatalogProxy> StoreCatalogProxies = new();
    private static BridgeConnection? _connection;

    // Only grows, also across a reset: the events of a dropped bridge never match the bridge after it.
    private static int _epoch;

    /// <summary>
    /// Creates the bridge object of <see cref="BridgeClass"/>. The executable registers the host SDK here; with nothing
    /// registered, creating the bridge fails and initialization reports "CONFIG_INVALID".
    /// </summary>
    public static Func<INuvaroSdkLudixBridge>? BridgeFactory { get; set; }

    /// <summary>The host the SDK attaches to (the window on the desktop); none when nothing is registered.</summary>
    public static Func<object?>? ActivityProvider { get; set; }

    /// <summary>Every SDK event, on the main thread. A handler added twice is called twice.</summary>
    public static event SdkEventHandler OnEvent
    {
        add
        {
            if (value == null) return;
            lock (Handlers) Handlers.Add(value);
        }
        remove
        {
            if (value == null) return;
            lock (Handlers) Handlers.Remove(value);
        }
    }

    public static bool IsInitialized => _connection is { Initialized: true };

    public static bool HasBridge => _connection != null;

    /// <summary>The bridge of the current connection, or none.</summary>
    private static INuvaroSdkLudixBridge? CurrentBridge => _connection?.Bridge;

    /// <summary>Store catalog requests still waiting for their result.</summary>
    public static int PendingStoreCatalogRequests
    {
        get
        {
            lock (StoreCatalogProxies) return StoreCatalogProxies.Count;
        }
    }

    /// <summary>
    /// Creates the bridge when needed, attaches the event listener and starts the SDK with the configuration. Only on the
    /// main thread. A failure is logged, reported as "OnInitResult" {"ok":false,"errorCode":"CONFIG_INVALID"} to the
    /// subscribers before returning, and answers false.
    /// </summary>
    public static bool Initialize(string configJson)
    {
        if (IsInitialized) return true;
        if (!LudixMainThreadDispatcher.InitializeOnMainThread())
        {
            Log.Error("[NuvaroSDK] Initialize must be called from the Ludix main thread.");
            return false;
        }
        try
        {
            var activity = ActivityProvider?.Invoke();
            var connection = _connection ??= new BridgeConnection(CreateBridge());
            connection.Initialize(activity, configJson, Volatile.Read(ref _epoch));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[NuvaroSDK] init failed: " + SecretRedactor.Redact(e.Message, configJson));
            Emit(SdkEvents.OnInitResult, Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
            return false;
        }
    }

    /// <summary>Delivers an event to every subscriber on the calling thread, in subscription order.</summary>
    public static void Emit(string @event, string payloadJson)
    {
        SdkEventHandler[] snapshot;
        lock (Handlers) snapshot = Handlers.ToArray();
        foreach (var handler in snapshot)
        {
            try
            {
                handler(@event, payloadJson);
            }
            catch (Exception e)
            {
                Log.Error("[NuvaroSDK] handler error: " + e.Message);
            }
        }
    }

    /// <summary>Asks the SDK for the remote store catalog; <paramref name="completed"/> receives the result on the main thread, never synchronously.</summary>
    public static void RequestStoreCatalog(Action<string>? completed)
    {
        var bridge = CurrentBridge;
        if (bridge == null)
        {
            LudixMainThreadDispatcher.Enqueue(() => completed?.Invoke(StoreCatalogNotReadyJson));
            return;
        }
        var proxy = new StoreCatalogProxy(Guid.NewGuid().ToString("N"), completed);
        lock (StoreCatalogProxies) StoreCatalogProxies.Add(proxy);
        try
        {
            bridge.requestStoreCatalog(proxy.RequestId, proxy);
        }
        catch (Exception e)
        {
            RemovePendingStoreCatalog(proxy);
            Log.Error("[NuvaroSDK] requestStoreCatalog failed: " + e.Message);
            LudixMainThreadDispatcher.Enqueue(() => completed?.Invoke(StoreCatalogNotReadyJson));
        }
    }

    /// <summary>
    /// Forgets the bridge so that the next <see cref="Initialize"/> starts a new one. The old bridge is shut down first, and
    /// its events still waiting in the dispatcher are dropped. Subscribers and pending store requests stay.
    /// </summary>
    public static void ResetForColdStart()
    {
        var old = Interlocked.Exchange(ref _connection, null);
        Interlocked.Increment(ref _epoch);
        old?.Shutdown();
    }

    internal static bool IsCurrentEpoch(int epoch) => Volatile.Read(ref _epoch) == epoch;

    internal static void RemovePendingStoreCatalog(StoreCatalogProxy proxy)
    {
        lock (StoreCatalogProxies) StoreCatalogProxies.Remove(proxy);
    }

    private static INuvaroSdkLudixBridge CreateBridge()
    {
        var factory = BridgeFactory ?? throw new InvalidOperationException("no host SDK is registered for " + BridgeClass);
        return factory() ?? throw new InvalidOperationException("the host SDK factory for " + BridgeClass + " gave no bridge");
    }
}
