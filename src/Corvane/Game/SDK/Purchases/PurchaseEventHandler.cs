namespace NuvaroSDK.Host;

/// <summary>
/// The process-wide purchase flow: the store's buy buttons start purchases here, the event router hands it the SDK's
/// purchase events, and the host lifecycle ticks it every frame and tells it about pauses. The flow is built on the
/// running game the first time it is needed; a test puts its own in with <see cref="Use"/>.
/// </summary>
public static class PurchaseEventHandler
{
    private static PurchaseFlow? flow;

    public static PurchaseFlow Flow => flow ??= new PurchaseFlow(new PurchaseFlowContext());

    public static bool IsFlowActive => flow?.IsFlowActive ?? false;

    public static bool IsUiWaiting => flow?.IsUiWaiting ?? false;

    /// <summary>Replaces the flow with one on the given context (its state starts empty).</summary>
    public static PurchaseFlow Use(PurchaseFlowContext context)
    {
        flow = new PurchaseFlow(context);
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

    public static void Tick() => flow?.Tick();

    public static void OnHostPause(bool paused) => flow?.OnHostPause(paused);

    public static void ResetFlow() => flow?.ResetFlow();

    public static void Shutdown() => flow?.Shutdown();

    /// <summary>Forgets the flow with its confirming gate; the next use builds a new one on the running game.</summary>
    public static void ResetForColdStart() => flow = null;
}
