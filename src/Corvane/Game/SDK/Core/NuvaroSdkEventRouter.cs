using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// Hands every SDK event of the current bootstrap attempt to the part that handles it: start-up events to the
/// bootstrap, cloud states to the gate, purchase and redeem events to their handlers; the rest is logged. Events
/// that arrive while the subscription belongs to an older attempt are dropped.
/// </summary>
public static class NuvaroSdkEventRouter
{
    private static bool subscribed;
    private static int subscribedGeneration;
    private static SdkEventHandler? handler;

    public static bool IsSubscribed => subscribed;

    public static int SubscribedGeneration => subscribedGeneration;

    /// <summary>Listens to the SDK's events for the attempt <paramref name="generation"/> (replacing an older subscription).</summary>
    public static void Subscribe(int generation)
    {
        if (subscribed) Unsubscribe();
        subscribedGeneration = generation;
        handler = Handle;
        NuvaroSdkLudix.OnEvent += handler;
        subscribed = true;
    }

    public static void Unsubscribe()
    {
        if (handler != null) NuvaroSdkLudix.OnEvent -= handler;
        handler = null;
        subscribed = false;
    }

    /// <summary>The cold restart: no subscription, no attempt.</summary>
    public static void ResetForColdStart()
    {
        Unsubscribe();
        subscribedGeneration = 0;
    }

    public static void Handle(string eventName, string payloadJson)
    {
        if (!subscribed || subscribedGeneration != HostSettings.SessionGeneration) return;
        try
        {
            Dispatch(eventName ?? string.Empty, payloadJson);
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "sdk_event_handler_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
        }
    }

    private static void Dispatch(string eventName, string payloadJson)
    {
        var bootstrap = NuvaroSdkBootstrap.Instance;
        switch (eventName)
        {
            case SdkEvents.OnInitResult:
                bootstrap?.HandleInitResult(payloadJson);
                return;
            case SdkEvents.TermsRequired:
                return;
            case SdkEvents.BootstrapExitRequested:
                bootstrap?.HandleExitRequested();
                return;
            case SdkEvents.BootstrapReady:
                CloudGate.RebindAccount(HostAccountData.PeekAccountKey());
                bootstrap?.HandleReady();
                return;
            case SdkEvents.PaymentUiStateChanged:
                PurchaseEventHandler.OnPaymentUiState(payloadJson);
                return;
            case SdkEvents.PurchaseStarted:
                PurchaseEventHandler.OnStarted(payloadJson);
                return;
            case SdkEvents.PurchasePending:
                PurchaseEventHandler.OnPending(payloadJson);
                return;
            case SdkEvents.PurchaseCanceled:
                PurchaseEventHandler.OnCanceled(payloadJson);
                return;
            case SdkEvents.PurchaseStartFailed:
                PurchaseEventHandler.OnStartFailed(payloadJson);
                return;
            case SdkEvents.PurchaseVerified:
                PurchaseEventHandler.OnVerified(payloadJson);
                return;
            case SdkEvents.PurchaseFinished:
                PurchaseEventHandler.OnFinished(payloadJson);
                return;
            case SdkEvents.RedeemResult:
                GiftCodeHandlerHost.Instance?.OnResult(payloadJson);
                return;
        }

        // The rest read members of the payload; one that does not parse makes the action a no-op.
        var payload = TryParse(payloadJson);
        switch (eventName)
        {
            case SdkEvents.BootstrapProgress:
                if (payload == null) return;
                HostDiagnostics.Track("host_bootstrap_progress", HostFields.Of("phase", String(payload, "stage"), "status", Integer(payload, "progress").ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return;
            case SdkEvents.LoginStateChanged:
                if (payload == null) return;
                HostDiagnostics.Track("host_login_state", HostFields.Of("phase", "login", "state", String(payload, "state"), "error_code", String(payload, "startupFailure")));
                return;
            case SdkEvents.BootstrapBlocked:
                if (payload == null) return;
                var code = OptionalString(payload, "errorCode");
                var retryable = HostJson.BooleanOf(payload["retryable"]) == true;
                HostDiagnostics.LogSanitized("warn", "bootstrap_blocked", HostFields.Of("result", "blocked", "error_code", code ?? string.Empty, "status", retryable ? "retryable" : "terminal"));
                bootstrap?.HandleBootstrapBlocked(code, retryable);
                return;
            case SdkEvents.CloudSyncStateChanged:
                if (payload == null) return;
                var state = String(payload, "state");
                var errorCode = String(payload, "errorCode");
                CloudGate.OnCloudState(state, errorCode, HostSettings.SessionGeneration);
                HostAccountService.OnCloudState(state, errorCode);
                HostLifecycle.OnCloudState(state, errorCode);
                HostDiagnostics.SyncState(state, errorCode);
                return;
            case SdkEvents.RecoveryStateChanged:
                if (payload == null) return;
                HostDiagnostics.Track("host_cloud_sync_state", HostFields.Of("phase", "merge", "state", "RECOVERY", "error_code", String(payload, "chain")));
                return;
            case SdkEvents.TelemetryStateChanged:
                if (payload == null) return;
                HostDiagnostics.LogSanitized("info", "host_cloud_sync_state", HostFields.Of("phase", "telemetry", "state", String(payload, "state"), "error_code", String(payload, "errorCode")));
                return;
            case SdkEvents.SdkLog:
                if (payload == null) return;
                LogSdkLine(payload);
                return;
            case SdkEvents.RedeemStateChanged:
                if (payload == null) return;
                GiftCodeHandlerHost.Instance?.OnStateChanged(OptionalString(payload, "state"));
                return;
            default:
                HostDiagnostics.LogSanitized("info", "sdk_event_unhandled", HostFields.Of("result", "ignored", "reason", eventName));
                return;
        }
    }

    /// <summary>The SDK's own log line, reported by its length and hash only: its text may carry anything.</summary>
    private static void LogSdkLine(JsonObject payload)
    {
        var level = OptionalString(payload, "level") ?? "info";
        var message = String(payload, "message");
        var logLevel = level == "error" ? "error" : level == "warn" ? "warn" : "info";
        HostDiagnostics.LogSanitized(logLevel, "sdk_log", HostFields.Of("source", String(payload, "tag"), "message_length", message.Length, "message_hash8", HostJson.Hash8(message)));
    }

    private static JsonObject? TryParse(string payloadJson)
    {
        try
        {
            return HostJson.ParseObject(payloadJson, "sdk_event");
        }
        catch (HostDataException)
        {
            return null;
        }
    }

    private static string? OptionalString(JsonObject payload, string key) => HostJson.StringOf(payload[key]);

    private static string String(JsonObject payload, string key) => OptionalString(payload, key) ?? string.Empty;

    /// <summary>A JSON integer member; 0 when it is missing, of another kind, or too large to read.</summary>
    private static long Integer(JsonObject payload, string key)
    {
        try
        {
            return HostJson.Int64Of(payload[key]) ?? 0;
        }
        catch (OverflowException)
        {
            return 0;
        }
    }
}
