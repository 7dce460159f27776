using System.Collections;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Routines;
using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>
/// Brings the online layer up behind the loading screen as one loading task: it reads and checks the host
/// configuration and the reward, product and store files, starts the SDK (attach, initialize, install UI, snapshot
/// provider, bootstrap) and waits for its ready event, which follows sign-in and the first cloud merge. Every
/// failure ends the attempt with a code and fails the task; before the SDK's UI is up, and on a time-out, the host
/// error overlay offers Retry (a fresh start in this process) and Quit.
/// </summary>
public sealed class NuvaroSdkBootstrap : Component, ISDKTaskBehavior
{
    /// <summary>Real seconds after a refused initialize, so that the SDK's own failure event can still bring its code.</summary>
    public const float INIT_RESULT_GRACE_SECONDS = 0.5f;

    /// <summary>Real seconds the SDK has, after its bootstrap started, to report ready.</summary>
    public const float READY_TIMEOUT_SECONDS = 120f;

    public const string FALLBACK_ICON_KEY = "icon_coin";
    public const string RETRY_REASON = "startup_retry";

    /// <summary>The gift code popup's template, handed to the popup once the catalogs are loaded.</summary>
    public Template? giftCodeTemplate;

    private BootstrapLoadingTask? loadingTask;
    private Routine? bootstrapRoutine;
    private int generation;
    private bool startupFinished;
    private bool initFailed;
    private string? specificInitCode;
    private bool builtinUiInstalled;

    /// <summary>The bootstrap of this start, or null.</summary>
    public static NuvaroSdkBootstrap? Instance => OnlineRuntime.Peek()?.Bootstrap is { IsDestroyed: false } bootstrap ? bootstrap : null;

    /// <summary>True once the SDK reported ready in the current attempt.</summary>
    public static bool IsReady
    {
        get => OnlineRuntime.Peek()?.IsReady ?? false;
        private set => OnlineRuntime.Current.IsReady = value;
    }

    /// <summary>True once the SDK initialized in the current attempt.</summary>
    public static bool IsInitialized
    {
        get => OnlineRuntime.Peek()?.IsInitialized ?? false;
        private set => OnlineRuntime.Current.IsInitialized = value;
    }

    /// <summary>Raised with true when the online layer is ready, with false when its start failed.</summary>
    public static event Action<bool>? ReadyChanged
    {
        add => OnlineRuntime.Current.ReadyChanged += value;
        remove
        {
            if (OnlineRuntime.Peek() is { } online) online.ReadyChanged -= value;
        }
    }

    public LoadingTask Task => loadingTask ?? throw new InvalidOperationException("The bootstrap has not been set up.");

    /// <summary>The session generation of the current attempt.</summary>
    public int Generation => generation;

    /// <summary>True once the current attempt has ended, ready or failed.</summary>
    public bool StartupFinished => startupFinished;

    /// <summary>The code of the last failure, or null (read by the tests and the developer panel).</summary>
    public string? FailureCode { get; private set; }

    public bool BuiltinUiInstalled => builtinUiInstalled;

    public void Init(SDKInitializer initializer)
    {
        OnlineRuntime.Current.Bootstrap = this;
        loadingTask = new BootstrapLoadingTask();
        if (!HostSettings.IsAndroidRuntime)
        {
            HostDiagnostics.LogSanitized("info", "bootstrap_offline_branch", HostFields.Of("result", "skipped"));
            loadingTask.CompleteTask(CompleteStatus.Skipped);
            return;
        }
        generation = HostSettings.NextSessionGeneration();
        CloudGate.BeginAttempt(HostAccountData.PeekAccountKey(), generation);
        NuvaroSdkEventRouter.Subscribe(generation);
        HostLifecycle.EnsureExists();
        GiftCodeHandlerHost.EnsureExists();
        StoreCatalogService.EnsureExists();
        bootstrapRoutine = StartRoutine(Guarded(BootstrapRoutine()));
    }

    /// <summary>The consent steps have run; the online layer needs nothing from them.</summary>
    public void OnUserConsentReceived() { }

    /// <summary>The SDK's "OnInitResult": a failure keeps the most specific code it has heard.</summary>
    public void HandleInitResult(InitResultPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (!payload.Parsed)
        {
            specificInitCode = StartupFailureCodes.CONFIG_INVALID;
        }
        else
        {
            if (payload.Ok) return;
            var code = payload.HasErrorCode ? payload.ErrorCode : StartupFailureCodes.CONFIG_INVALID;
            if (string.IsNullOrEmpty(specificInitCode) || specificInitCode == StartupFailureCodes.CONFIG_INVALID)
            {
                specificInitCode = string.IsNullOrEmpty(code) ? StartupFailureCodes.CONFIG_INVALID : code;
            }
        }
        initFailed = true;
    }

    /// <summary>A retryable block only logs (the SDK keeps trying); a terminal one ends the attempt on the next frame.</summary>
    public void HandleBootstrapBlocked(string? errorCode, bool retryable)
    {
        if (retryable)
        {
            HostDiagnostics.LogSanitized("warn", "bootstrap_blocked_retryable", HostFields.Of("result", "blocked", "error_code", errorCode ?? string.Empty));
            return;
        }
        specificInitCode = string.IsNullOrEmpty(errorCode) ? StartupFailureCodes.BOOTSTRAP_BLOCKED : errorCode;
        initFailed = true;
    }

    /// <summary>The SDK is ready: the gate opens its attempt, the loading task completes, the store and gift codes start.</summary>
    public void HandleReady()
    {
        // An attempt that already ended (a time-out) stays ended: the loading screen no longer waits for it.
        if (IsReady || startupFinished) return;
        IsReady = true;
        startupFinished = true;
        CloudGate.OnReady(generation);
        loadingTask?.CompleteTask(CompleteStatus.Completed);
        OnlineRuntime.Current.ReadyChanged?.Invoke(true);
        StoreCatalogService.Instance?.OnBootstrapReady();
        GiftCodeHandlerHost.Instance?.OnBootstrapReady();
        HostDiagnostics.LogSanitized("info", "bootstrap_ready", HostFields.Of("result", "ready", "attempt_id", generation));
    }

    public void HandleExitRequested() =>
        HostDiagnostics.LogSanitized("info", "bootstrap_exit_requested", HostFields.Of("result", "requested"));

    /// <summary>Ends the attempt as failed (only its first ending counts) and shows the host overlay where it helps.</summary>
    public void FailStartup(string? message, string? errorCode, bool showHostOverlay)
    {
        if (startupFinished) return;
        startupFinished = true;
        IsReady = false;
        FailureCode = errorCode ?? string.Empty;
        loadingTask?.CompleteTask(CompleteStatus.Failed);
        OnlineRuntime.Current.ReadyChanged?.Invoke(false);
        HostDiagnostics.LogSanitized("error", "bootstrap_failed", HostFields.Of("result", "failed", "error_code", errorCode ?? string.Empty));
        if (ClientTooOld.ShowIfTooOld(errorCode)) return;
        // Once the SDK's UI is up it presents its own errors, except a time-out: then the SDK is stuck and
        // only the host can offer a way on.
        var sdkShowsIt = builtinUiInstalled && errorCode != StartupFailureCodes.STARTUP_TIMEOUT;
        if (showHostOverlay && !sdkShowsIt) HostErrorOverlay.Show(message, RetryFromHost);
    }

    /// <summary>
    /// The overlay's Retry. The failed task has already ended the loading routine, so instead of completing a task
    /// that nothing waits on any more, the whole start runs again in this process with a new session generation.
    /// </summary>
    public void RetryFromHost()
    {
        HostDiagnostics.LogSanitized("info", "bootstrap_retry", HostFields.Of("result", "requested", "attempt_id", generation));
        if (bootstrapRoutine != null) StopRoutine(bootstrapRoutine);
        bootstrapRoutine = null;
        // What the modules changed while loading is kept before every static is reset.
        if (SaveController.IsSaveLoaded) SaveController.Save(forceSave: true);
        HostResetCoordinator.RebuildInProcess(RETRY_REASON);
    }

    /// <summary>The cold restart: no bootstrap, no attempt state, no subscribers.</summary>
    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.Bootstrap = null;
        online.IsReady = false;
        online.IsInitialized = false;
        online.ReadyChanged = null;
    }

    /// <summary>The start-up's events: the SDK's initialize result, its progress, blocks, the ready start and its exit.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.OnEvery(SdkEvents.OnInitResult, InitResultPayload.Read, static result => Instance?.HandleInitResult(result));
        // The SDK shows its terms itself; the game has nothing to do for them.
        events.On(SdkEvents.TermsRequired, static () => { });
        events.On(SdkEvents.BootstrapExitRequested, static () => Instance?.HandleExitRequested());
        events.On(SdkEvents.BootstrapReady, static () => Instance?.HandleReady());
        events.On(SdkEvents.BootstrapProgress, BootstrapProgressPayload.Read, static progress => HostDiagnostics.Track("host_bootstrap_progress",
            HostFields.Of("phase", progress.Stage, "status", progress.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        events.On(SdkEvents.BootstrapBlocked, BootstrapBlockedPayload.Read, static blocked =>
        {
            HostDiagnostics.LogSanitized("warn", "bootstrap_blocked", HostFields.Of("result", "blocked", "error_code", blocked.ErrorCode ?? string.Empty, "status",
                blocked.Retryable ? "retryable" : "terminal"));
            Instance?.HandleBootstrapBlocked(blocked.ErrorCode, blocked.Retryable);
        });
    }

    protected override void OnDestroy()
    {
        if (OnlineRuntime.Peek() is { } online && online.Bootstrap == this) online.Bootstrap = null;
    }

    private IEnumerator BootstrapRoutine()
    {
        LudixMainThreadDispatcher.EnsureExists();

        string? configText = null;
        yield return HostWebReader.ReadText(HostSettings.StreamingPath(HostSettings.SdkConfigRelativePath), HostSettings.ConfigLoadTimeoutSeconds,
            (ok, text, _) => configText = ok ? text : null);
        if (string.IsNullOrEmpty(configText))
        {
            Fail(HostCopy.ConfigLoadFailed, StartupFailureCodes.CONFIG_LOAD_FAILED);
            yield break;
        }
        var config = HostConfig.Load(configText);
        if (!config.IsValid)
        {
            LogInvalid("host_config_invalid", config.ValidationError);
            Fail(HostCopy.ConfigLoadFailed, StartupFailureCodes.CONFIG_INVALID);
            yield break;
        }

        var rewardsText = string.Empty;
        yield return ReadAux(HostSettings.RewardCatalogRelativePath, text => rewardsText = text);
        var rewards = RewardCatalog.Load(rewardsText);
        if (!rewards.IsValid)
        {
            LogInvalid("reward_catalog_invalid", rewards.Error);
            Fail(HostCopy.ConfigLoadFailed, StartupFailureCodes.REWARD_CATALOG_INVALID);
            yield break;
        }

        var productsText = string.Empty;
        yield return ReadAux(HostSettings.ProductRewardsRelativePath, text => productsText = text);
        var products = ProductGrantCatalog.Load(productsText, rewards);
        if (!products.IsValid)
        {
            HostDiagnostics.LogSanitized("warn", "legacy_product_rewards_invalid", HostFields.Of("result", "ignored"));
            products = ProductGrantCatalog.Load(string.Empty, rewards);
        }

        var fallbackText = string.Empty;
        yield return ReadAux(HostSettings.StoreFallbackRelativePath, text => fallbackText = text);
        var fallback = LoadFallback(fallbackText, rewards);

        HostRuntime.Configure(config, rewards, products, fallback);
        StoreCatalogService.Instance?.Initialize(config, rewards, fallback);
        GiftCodePopup.Initialize(giftCodeTemplate);
        GiftCodeHandlerHost.Instance?.Initialize(rewards);

        specificInitCode = null;
        initFailed = false;
        if (!NuvaroSdkLudix.Initialize(config.RawJson))
        {
            yield return new WaitForSecondsRealtime(INIT_RESULT_GRACE_SECONDS);
            Fail(HostCopy.InitFailed, string.IsNullOrEmpty(specificInitCode) ? StartupFailureCodes.CONFIG_INVALID : specificInitCode);
            yield break;
        }
        IsInitialized = true;
        if (!TryInstallUi())
        {
            Fail(HostCopy.UiInstallFailed, StartupFailureCodes.UI_CREATE_FAILED);
            yield break;
        }
        builtinUiInstalled = true;
        if (!TryStartSdkBootstrap())
        {
            Fail(HostCopy.InitFailed, StartupFailureCodes.BOOTSTRAP_BLOCKED);
            yield break;
        }
        // The deadline counts the SDK's own work, not a player reading its sign-in or terms sheet: while a sheet
        // covers the game (its scenes stand still) the clock towards the deadline stops.
        var started = Time.RealtimeSinceStartup;
        var suspendedAtStart = Engine.Current.SuspendedSeconds;

        while (!IsReady && !startupFinished)
        {
            var waited = Time.RealtimeSinceStartup - started - (Engine.Current.SuspendedSeconds - suspendedAtStart);
            if (waited >= READY_TIMEOUT_SECONDS)
            {
                Fail(HostCopy.StartupTimeout, StartupFailureCodes.STARTUP_TIMEOUT);
                yield break;
            }
            if (initFailed)
            {
                Fail(HostCopy.InitFailed, string.IsNullOrEmpty(specificInitCode) ? StartupFailureCodes.CONFIG_INVALID : specificInitCode);
                yield break;
            }
            yield return null;
        }
    }

    private static IEnumerator ReadAux(string relativePath, Action<string> read) =>
        HostWebReader.ReadText(HostSettings.StreamingPath(relativePath), HostSettings.AuxConfigLoadTimeoutSeconds, (ok, text, _) => read(ok ? text ?? string.Empty : string.Empty));

    private static StoreCatalog? LoadFallback(string text, RewardCatalog rewards)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var catalog = StoreCatalogParser.ParseLocalFallback(text, HostJson.NowUnixMs(), static icon => icon == FALLBACK_ICON_KEY, rewards, out var errorCode);
        if (catalog != null) return catalog;
        HostDiagnostics.LogSanitized("warn", "store_fallback_invalid", HostFields.Of("result", "ignored", "error_code", errorCode ?? string.Empty));
        return null;
    }

    /// <summary>The SDK's UI; a bridge that throws here counts as a UI that could not be installed.</summary>
    private static bool TryInstallUi()
    {
        try
        {
            return NuvaroSdkLudix.InstallBuiltinUi();
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "sdk_install_ui_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            return false;
        }
    }

    /// <summary>The snapshot provider and the SDK's own bootstrap; a bridge that throws here has blocked the start.</summary>
    private bool TryStartSdkBootstrap()
    {
        try
        {
            NuvaroSdkLudix.SetSnapshotProvider(new HostSnapshotProvider(generation));
            CloudGate.BeginAttempt(HostAccountData.PeekAccountKey(), generation);
            NuvaroSdkLudix.Bootstrap();
            return true;
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "sdk_bootstrap_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            return false;
        }
    }

    private static void LogInvalid(string name, string? reason) =>
        HostDiagnostics.LogSanitized("warn", name, HostFields.Of("result", "invalid", "reason", reason ?? string.Empty));

    private void Fail(string message, string? errorCode) => FailStartup(message, errorCode, showHostOverlay: true);

    /// <summary>Runs the routine so that an unexpected error still ends the attempt (and its task) instead of leaving the loading screen waiting.</summary>
    private IEnumerator Guarded(IEnumerator routine)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                HostDiagnostics.LogSanitized("error", "bootstrap_routine_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
                Fail(HostCopy.InitFailed, StartupFailureCodes.CONFIG_INVALID);
                yield break;
            }
            yield return current;
        }
    }
}
