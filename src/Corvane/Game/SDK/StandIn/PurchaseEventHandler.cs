namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the purchase flow until the store issue brings it: it takes the purchase events the router hands it
/// and the lifecycle's tick and pause, and only counts the events, since this build starts no purchase yet.
/// </summary>
public static class PurchaseEventHandler
{
    private static int eventsReceived;

    /// <summary>Purchase events received since the last reset.</summary>
    public static int EventsReceived => eventsReceived;

    public static void Tick() { }

    public static void OnHostPause(bool paused) { }

    public static void OnPaymentUiState(string payloadJson) => eventsReceived++;

    public static void OnStarted(string payloadJson) => eventsReceived++;

    public static void OnPending(string payloadJson) => eventsReceived++;

    public static void OnCanceled(string payloadJson) => eventsReceived++;

    public static void OnStartFailed(string payloadJson) => eventsReceived++;

    public static void OnVerified(string payloadJson) => eventsReceived++;

    public static void OnFinished(string payloadJson) => eventsReceived++;

    public static void ResetForColdStart() => eventsReceived = 0;
}
