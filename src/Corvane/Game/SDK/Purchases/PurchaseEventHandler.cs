namespace NuvaroSDK.Host;

/// <summary>
/// The session's purchase flow: the store's buy buttons start purchases here, the event router hands it the SDK's
/// purchase events, and the host lifecycle ticks it every frame and tells it about pauses. The flow is built on the
/// running game the first time it is needed and kept by the online runtime; a test puts its own in with <see cref="Use"/>.
/// </summary>
public static class PurchaseEventHandler
{
    public static PurchaseFlow Flow
    {
        get
        {
            var online = OnlineRuntime.Current;
            return online.Purchases ??= new PurchaseFlow(new PurchaseFlowContext());
        }
    }

    private static PurchaseFlow? Made => OnlineRuntime.Peek()?.Purchases;

    public static bool IsFlowActive => Made?.IsFlowActive ?? false;

    public static bool IsUiWaiting => Made?.IsUiWaiting ?? false;

    /// <summary>The pending purchase's slot and the seconds until the store takes a new one; false when none waits.</summary>
    public static bool TryGetPendingWait(out string slotId, out float secondsLeft)
    {
        slotId = string.Empty;
        secondsLeft = 0f;
        return Made?.TryGetPendingWait(out slotId, out secondsLeft) ?? false;
    }

    /// <summary>Replaces the flow with one on the given context (its state starts empty).</summary>
    public static PurchaseFlow Use(PurchaseFlowContext context)
    {
        var flow = new PurchaseFlow(context);
        OnlineRuntime.Current.Purchases = flow;
        return flow;
    }

    /// <summary>Buys a store product; false (and a message to the player) when the purchase could not start.</summary>
    public static bool StartPurchase(StoreProductViewModel? product) => Flow.StartPurchase(product);

    public static void OnPaymentUiState(string payloadJson) => Flow.OnPaymentUiState(payloadJson);

    public static void OnStarted(string payloadJson) => Flow.OnStarted(payloadJson);

    public static void OnPending(string payloadJson) => Flow.OnPending(payloadJson);

    public static void OnCanceled(string payloadJson) => Flow.OnCanceled(payloadJson);

    public static void OnStartFailed(string payloadJson) => Flow.OnStartFailed(payloadJson);

    public static void OnVerified(string payloadJson) => Flow.OnVerified(payloadJson);

    public static void OnFinished(string payloadJson) => Flow.OnFinished(payloadJson);

    public static void Tick() => Made?.Tick();

    public static void OnHostPause(bool paused) => Made?.OnHostPause(paused);

    public static void ResetFlow() => Made?.ResetFlow();

    public static void Shutdown() => Made?.Shutdown();

    /// <summary>Forgets the flow with its confirming gate; the next use builds a new one on the running game.</summary>
    public static void ResetForColdStart()
    {
        if (OnlineRuntime.Peek() is { } online) online.Purchases = null;
    }

    /// <summary>The purchase events, each read once and handed to the flow.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.OnEvery(SdkEvents.PaymentUiStateChanged, PurchaseEventPayload.Read, static payload => Flow.OnPaymentUiState(payload));
        events.OnEvery(SdkEvents.PurchaseStarted, PurchaseEventPayload.Read, static payload => Flow.OnStarted(payload));
        events.OnEvery(SdkEvents.PurchasePending, PurchaseEventPayload.Read, static payload => Flow.OnPending(payload));
        events.OnEvery(SdkEvents.PurchaseCanceled, PurchaseEventPayload.Read, static payload => Flow.OnCanceled(payload));
        events.OnEvery(SdkEvents.PurchaseStartFailed, PurchaseEventPayload.Read, static payload => Flow.OnStartFailed(payload));
        events.OnEvery(SdkEvents.PurchaseVerified, PurchaseVerifiedInput.Read, static verified => Flow.OnVerified(verified));
        events.OnEvery(SdkEvents.PurchaseFinished, PurchaseEventPayload.Read, static payload => Flow.OnFinished(payload));
    }
}
