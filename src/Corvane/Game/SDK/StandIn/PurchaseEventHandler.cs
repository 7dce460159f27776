namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the purchase flow until the store issue brings it: it takes the purchase events the router hands it
/// and the lifecycle's tick and pause, and only counts the events. A purchase the store asks for is not started: the
/// player is told it could not be, as the flow does when payments are unavailable.
/// </summary>
public static class PurchaseEventHandler
{
    public const string START_FAILED_MESSAGE = "Purchase could not be started. Please try again.";

    private static int eventsReceived;
    private static int startRequests;

    /// <summary>Purchase events received since the last reset.</summary>
    public static int EventsReceived => eventsReceived;

    /// <summary>Purchases the store asked for since the last reset.</summary>
    public static int StartRequests => startRequests;

    /// <summary>The store's buy button: payments are not available in this build, so nothing is charged.</summary>
    public static void StartPurchase(StoreProductViewModel? product)
    {
        startRequests++;
        Corvane.Modules.UI.Messages.SystemMessage.ShowMessage(START_FAILED_MESSAGE, Corvane.Modules.UI.Messages.SystemMessage.DEFAULT_DURATION);
    }

    public static void Tick() { }

    public static void OnHostPause(bool paused) { }

    public static void OnPaymentUiState(string payloadJson) => eventsReceived++;

    public static void OnStarted(string payloadJson) => eventsReceived++;

    public static void OnPending(string payloadJson) => eventsReceived++;

    public static void OnCanceled(string payloadJson) => eventsReceived++;

    public static void OnStartFailed(string payloadJson) => eventsReceived++;

    public static void OnVerified(string payloadJson) => eventsReceived++;

    public static void OnFinished(string payloadJson) => eventsReceived++;

    public static void ResetForColdStart()
    {
        eventsReceived = 0;
        startRequests = 0;
    }
}
