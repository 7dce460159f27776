using Corvane.Modules.UI.Messages;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Scenes;

namespace NuvaroSDK.Host;

/// <summary>
/// The persistent object "NuvaroSdkGiftCodeHandler" that owns the gift-code handler: the bootstrap builds the handler
/// once the catalogs are loaded and runs the recovery of stored receipts at ready; the router hands it the SDK's redeem
/// events. Every frame it ticks the handler's time-out and tells the player each new outcome once, as a toast.
/// </summary>
public sealed class GiftCodeHandlerHost : Component
{
    public const string OBJECT_NAME = "NuvaroSdkGiftCodeHandler";

    private int shownAttempt = -1;
    private GiftCodeState? shownState;
    private string shownMessage = string.Empty;

    public static GiftCodeHandlerHost? Instance => Known is { IsDestroyed: false } host ? host : null;

    private static GiftCodeHandlerHost? Known => OnlineRuntime.Peek()?.GiftCodeHost;

    /// <summary>The handler, from <see cref="Initialize"/> until <see cref="Shutdown"/>.</summary>
    public GiftCodeHandler? Handler { get; private set; }

    /// <summary>True once the SDK reported ready to this handler (its recovery ran); false again after a new set-up.</summary>
    public bool BootstrapReady { get; private set; }

    /// <summary>The last request state the SDK reported (kept for diagnostics and tests).</summary>
    public string? LastState { get; private set; }

    /// <summary>The clock the handler and its time-out run on (Unix milliseconds); tests move it by hand.</summary>
    public static Func<long> Clock
    {
        get => OnlineRuntime.Peek()?.GiftCodeClock ?? HostJson.NowUnixMs;
        set => OnlineRuntime.Current.GiftCodeClock = value;
    }

    /// <summary>The host of this process: the existing one, one found in the loaded scenes, or a new surviving object.</summary>
    public static GiftCodeHandlerHost EnsureExists()
    {
        var existing = Instance ?? FindLoaded();
        if (existing != null) return OnlineRuntime.Current.GiftCodeHost = existing;
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        return OnlineRuntime.Current.GiftCodeHost = host.AddComponent<GiftCodeHandlerHost>();
    }

    /// <summary>Builds the handler over the SDK, the account records and the grant service.</summary>
    public void Initialize(RewardCatalog rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        Handler = new GiftCodeHandler(new SdkRedeemPort(), new RedeemReceiptStore(), new HostRedeemGrantService(), rewards, static () => Clock());
        BootstrapReady = false;
        ForgetShown();
    }

    /// <summary>The SDK is ready: receipts stored but not granted for the signed-in account are granted now.</summary>
    public void OnBootstrapReady()
    {
        BootstrapReady = true;
        try
        {
            Handler?.RecoverPending(HostAccountData.CurrentUserId());
        }
        catch (Exception e)
        {
            // The receipts stay waiting for the next start; the ready start itself goes on.
            HostDiagnostics.LogSanitized("error", "redeem_recovery_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }

    public void OnStateChanged(string? state)
    {
        LastState = state;
        Handler?.OnStateChanged(state);
    }

    public void OnResult(RedeemResultPayload payload) => Handler?.OnResult(payload);

    /// <summary>The redeem events: the request's state and the server's answer.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.On(SdkEvents.RedeemResult, RedeemResultPayload.Read, static result => Instance?.OnResult(result));
        events.On(SdkEvents.RedeemStateChanged, RedeemStatePayload.Read, static state => Instance?.OnStateChanged(state.State));
    }

    /// <summary>The restart drops the handler, the popup and the instance.</summary>
    public void Shutdown()
    {
        Handler = null;
        BootstrapReady = false;
        GiftCodePopup.Shutdown();
        ForgetIfKnown(this);
    }

    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.GiftCodeHost = null;
        online.GiftCodeClock = HostJson.NowUnixMs;
    }

    protected override void Awake()
    {
        // A second host gives way to the first, so that one handler answers the router.
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        OnlineRuntime.Current.GiftCodeHost = this;
    }

    protected override void Update()
    {
        var handler = Handler;
        if (handler == null) return;
        handler.Tick(Clock());
        ShowOutcome(handler);
    }

    protected override void OnDestroy() => ForgetIfKnown(this);

    private static void ForgetIfKnown(GiftCodeHandlerHost host)
    {
        if (OnlineRuntime.Peek() is { } online && online.GiftCodeHost == host) online.GiftCodeHost = null;
    }

    private void ShowOutcome(GiftCodeHandler handler)
    {
        var state = handler.State;
        if (state is not (GiftCodeState.TimedOut or GiftCodeState.Completed or GiftCodeState.Failed)) return;
        if (handler.AttemptId == shownAttempt && state == shownState && handler.Message == shownMessage) return;
        shownAttempt = handler.AttemptId;
        shownState = state;
        shownMessage = handler.Message;
        if (shownMessage.Length == 0) return;
        if (SystemMessage.Instance == null)
        {
            Log.Info(HostDiagnostics.Prefix + " " + shownMessage);
            return;
        }
        try
        {
            SystemMessage.ShowMessage(shownMessage, SystemMessage.DEFAULT_DURATION);
        }
        catch (Exception)
        {
            Log.Info(HostDiagnostics.Prefix + " " + shownMessage);
        }
    }

    private void ForgetShown()
    {
        shownAttempt = -1;
        shownState = null;
        shownMessage = string.Empty;
    }

    private static GiftCodeHandlerHost? FindLoaded()
    {
        foreach (var root in SceneManager.SurvivorScene.RootObjects)
        {
            if (root.Name == OBJECT_NAME && !root.IsDestroying && !root.IsDestroyed && root.GetComponent<GiftCodeHandlerHost>() is { } host) return host;
        }
        return null;
    }
}
