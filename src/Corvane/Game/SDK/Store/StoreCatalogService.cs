using System.Collections;
using Corvane.Modules.Currency;
using Ludix.Core;
using Ludix.Routines;
using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>
/// The store's catalog host, the persistent object "NuvaroSdkStoreHost": it asks the SDK for the remote catalog at
/// start-up, when the store opens and when the game returns to the foreground with the store open, retries network and
/// server errors twice, and hands every answer to <see cref="StoreCatalogPipeline"/>. The SDK is expected to answer
/// every request, but a request it never answers must not leave the store loading for ever, so each request also has
/// the game's own time limit.
/// </summary>
public sealed class StoreCatalogService : Component
{
    public const string OBJECT_NAME = "NuvaroSdkStoreHost";
    public const string REASON_STARTUP_PREFETCH = "startup_prefetch";
    public const string REASON_STORE_OPEN = "store_open";
    public const string REASON_FOREGROUND = "foreground";
    public const string REASON_SHUTDOWN = "shutdown";
    public const string LOADING_TEXT = "Loading store...";
    public const string REQUEST_TIMEOUT_ERROR = "STORE_REQUEST_TIMEOUT";
    public const float FOREGROUND_REFRESH_SECONDS = 60f;
    public const float REQUEST_TIMEOUT_SECONDS = 20f;
    public const int MAX_RETRIES = 2;

    private readonly StoreRefreshGuard guard = new();
    private StoreCatalogPipeline? pipeline;
    private Routine? refreshRoutine;
    private bool refreshInFlight;
    private float lastRequestAt = -FOREGROUND_REFRESH_SECONDS;

    /// <summary>A shown catalog changed (its revision); the store page rebuilds on it.</summary>
    public static event Action<int>? CatalogChanged
    {
        add => OnlineRuntime.Current.CatalogChanged += value;
        remove
        {
            if (OnlineRuntime.Peek() is { } online) online.CatalogChanged -= value;
        }
    }

    public static StoreCatalogService? Instance => OnlineRuntime.Peek()?.StoreHost is { IsDestroyed: false } host ? host : null;

    public HostConfig? Config { get; private set; }

    public RewardCatalog? Rewards { get; private set; }

    public StoreCatalog? Fallback => pipeline?.Fallback;

    public bool BootstrapReady { get; private set; }

    /// <summary>Asks the SDK for the catalog; the answer comes on the main thread. Tests put a fake in its place.</summary>
    public Action<Action<string>> Requester { get; set; } = static completed => NuvaroSdkLudix.RequestStoreCatalog(completed);

    /// <summary>The wall clock in Unix milliseconds (cache ages and sales windows).</summary>
    public Func<long> Clock { get; set; } = HostJson.NowUnixMs;

    public StoreCatalogPipeline? Pipeline => pipeline;

    public StoreReadyState State => pipeline?.State ?? StoreReadyState.Loading;

    public StoreCatalog? Current => pipeline?.Current;

    public bool IsRefreshInFlight => refreshInFlight;

    /// <summary>Real seconds since start-up of the last request; -60 before the first.</summary>
    public float LastRequestAt => lastRequestAt;

    public static StoreCatalogService EnsureExists()
    {
        var existing = Instance;
        if (existing != null) return existing;
        var found = GameObject.Find(OBJECT_NAME)?.GetComponent<StoreCatalogService>();
        if (found is { IsDestroyed: false })
        {
            OnlineRuntime.Current.StoreHost = found;
            return found;
        }
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<StoreCatalogService>();
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            // One host per process: a second one leaves at once with its object.
            GameObject.Destroy(GameObject);
            return;
        }
        OnlineRuntime.Current.StoreHost = this;
    }

    /// <summary>Takes the loaded catalogs; the cache is the persistent one unless a test hands another.</summary>
    public void Initialize(HostConfig? config, RewardCatalog? rewards, StoreCatalog? fallback, IStoreCatalogCache? cache = null)
    {
        Config = config;
        Rewards = rewards;
        BootstrapReady = false;
        pipeline = new StoreCatalogPipeline(cache ?? new StoreCatalogCache(), registrar: null, config?.AppKey, config?.EnvironmentKey,
            PublishChanged, static (name, fields) => HostDiagnostics.Track(name, fields));
        pipeline.SetFallback(fallback);
    }

    public void OnBootstrapReady()
    {
        BootstrapReady = true;
        if (Config != null && Rewards != null && HostAccountData.IsSignedIn()) BeginRefresh(REASON_STARTUP_PREFETCH);
    }

    /// <summary>The catalog to show at once; a refresh starts behind it.</summary>
    public StoreCatalog OpenStore()
    {
        if (pipeline == null) return StoreCatalog.Empty(string.Empty);
        var shown = pipeline.OpenStore(Clock(), ResolveIcon, Rewards);
        BeginRefresh(REASON_STORE_OPEN);
        return shown;
    }

    public void CloseStore()
    {
        if (pipeline != null) pipeline.IsOpen = false;
    }

    public List<StoreProduct> VisibleProducts() => pipeline?.Current?.VisibleProducts() ?? new List<StoreProduct>();

    public string StateText() => pipeline?.StateText() ?? LOADING_TEXT;

    /// <summary>Starts a refresh unless one runs; the reason is what diagnostics report.</summary>
    public void BeginRefresh(string reason)
    {
        if (pipeline == null || refreshInFlight) return;
        lastRequestAt = Time.RealtimeSinceStartup;
        refreshInFlight = true;
        pipeline.BeginRefresh();
        var token = guard.Begin();
        refreshRoutine = StartRoutine(Refresh(reason, token));
    }

    /// <summary>Drops the running refresh and everything accepted in this session (a sign-out, a shutdown).</summary>
    public void InvalidateSession(string? reason)
    {
        guard.Invalidate();
        if (refreshRoutine != null && !IsDestroyed) StopRoutine(refreshRoutine);
        refreshRoutine = null;
        refreshInFlight = false;
        pipeline?.Reset();
        HostDiagnostics.LogSanitized("info", "store_session_invalidated", HostFields.Of("reason", reason ?? string.Empty, "result", "canceled"));
    }

    public void Shutdown()
    {
        InvalidateSession(REASON_SHUTDOWN);
        BootstrapReady = false;
        if (OnlineRuntime.Peek() is { } online && online.StoreHost == this) online.StoreHost = null;
    }

    /// <summary>Maps the SDK's error code of a failed answer to the store's own.</summary>
    public static string MapFetchError(StoreCatalogFetch fetch)
    {
        ArgumentNullException.ThrowIfNull(fetch);
        return fetch.ErrorCode switch
        {
            "SDK_NOT_READY" => "STORE_SDK_NOT_READY",
            "STORE_UNAVAILABLE" => "STORE_UNAVAILABLE",
            "UNAUTHORIZED" => "AUTH_TOKEN_EXPIRED",
            "STORE_HTTP_403" => "STORE_APP_DISABLED",
            "STORE_HTTP_404" => "STORE_NOT_FOUND",
            "NETWORK_ERROR" => "STORE_NETWORK_ERROR",
            "STORE_HTTP_ERROR" when fetch.HttpStatus >= 500 => "STORE_SERVER_ERROR",
            "STORE_HTTP_ERROR" => "STORE_HTTP_" + fetch.HttpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "" => "STORE_REQUEST_FAILED",
            _ => fetch.ErrorCode,
        };
    }

    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.StoreHost = null;
        online.CatalogChanged = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || pipeline is not { IsOpen: true }) return;
        if (Time.RealtimeSinceStartup - lastRequestAt >= FOREGROUND_REFRESH_SECONDS) BeginRefresh(REASON_FOREGROUND);
    }

    protected override void OnDestroy()
    {
        if (OnlineRuntime.Peek()?.StoreHost == this) Shutdown();
    }

    private static void PublishChanged(int revision) => OnlineRuntime.Peek()?.CatalogChanged?.Invoke(revision);

    /// <summary>An empty icon key always shows; the coin icon shows when the coins have one.</summary>
    private static bool ResolveIcon(string key)
    {
        if (string.IsNullOrEmpty(key)) return true;
        return key == NuvaroSdkBootstrap.FALLBACK_ICON_KEY && CurrencyController.IsInitialized && CurrencyController.GetCurrency(CurrencyType.Coins).icon != null;
    }

    private IEnumerator Refresh(string reason, int token)
    {
        var attempts = 0;
        while (true)
        {
            var request = new PendingRequest();
            Requester(request.Complete);
            var deadline = Time.RealtimeSinceStartup + REQUEST_TIMEOUT_SECONDS;
            while (!request.Done && Time.RealtimeSinceStartup < deadline) yield return null;
            if (!guard.IsCurrent(token)) yield break;
            if (!request.Done)
            {
                // The SDK never answered: this request ends here and a late answer is dropped with its request.
                Fail(REQUEST_TIMEOUT_ERROR, token);
                yield break;
            }
            if (request.Payload == null)
            {
                Fail("STORE_TRANSPORT_ERROR", token);
                yield break;
            }
            var fetch = StoreCatalogFetch.Parse(request.Payload);
            if (fetch.Ok)
            {
                Accept(fetch, reason, token);
                yield break;
            }
            var error = MapFetchError(fetch);
            if (!fetch.Retryable || attempts >= MAX_RETRIES)
            {
                Fail(error, token);
                yield break;
            }
            attempts++;
            yield return new WaitForSecondsRealtime(attempts);
            if (!guard.IsCurrent(token)) yield break;
        }
    }

    private void Accept(StoreCatalogFetch fetch, string reason, int token)
    {
        var now = Clock();
        var candidate = StoreCatalogParser.ParseData(fetch.Data, requireRevision: true, now, ResolveIcon, Rewards, StoreCatalogSource.Remote, out var parseError);
        if (!candidate.IsValid)
        {
            HostDiagnostics.LogSanitized("warn", "store_catalog_parse_failed", HostFields.Of("reason", reason, "result", "failed", "error_code", parseError));
            Fail(StoreCatalogFetch.ResponseInvalid, token);
            return;
        }
        var result = pipeline!.AcceptRemote(candidate, now);
        if (result is StoreAcceptResult.Accepted or StoreAcceptResult.NoChange)
        {
            pipeline.EndRefresh();
            EndRefresh();
            return;
        }
        Fail("STORE_ACCEPT_" + result, token);
    }

    private void Fail(string error, int token)
    {
        if (!guard.IsCurrent(token) || pipeline == null) return;
        pipeline.ApplyFailure(error, Clock(), ResolveIcon, Rewards);
        pipeline.EndRefresh();
        EndRefresh();
        HostDiagnostics.LogSanitized("warn", "store_catalog_failed", HostFields.Of("reason", "store_request", "result", "failed", "error_code", error));
    }

    private void EndRefresh()
    {
        refreshInFlight = false;
        refreshRoutine = null;
    }

    /// <summary>One request's answer; a request given up on keeps its own object, so its late answer touches nothing.</summary>
    private sealed class PendingRequest
    {
        public bool Done { get; private set; }

        public string? Payload { get; private set; }

        public void Complete(string? payload)
        {
            if (Done) return;
            Payload = payload;
            Done = true;
        }
    }
}
