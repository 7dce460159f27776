namespace NuvaroSDK.Bridge;

/// <summary>
/// The native host SDK as the game sees it: one object, created once with no arguments, whose methods return at once and
/// whose callbacks arrive on the SDK's own threads. The start-up calls come in this order: <see cref="attachLudix"/>,
/// <see cref="initialize"/>, <see cref="installBuiltinUi"/>, <see cref="setSnapshotProvider"/>, <see cref="bootstrap"/>.
/// Only the facade calls it. The method names are the bridge's own, so they keep its spelling.
/// </summary>
public interface INuvaroSdkLudixBridge
{
    /// <summary>Sets the listener that receives every event as (name, JSON object payload), on any thread.</summary>
    void attachLudix(ILudixEventListener listener);

    /// <summary>Starts the SDK with the host (the platform's activity; the window on the desktop) and the config JSON; throws on failure.</summary>
    void initialize(object? activity, string configJson);

    /// <summary>True when the SDK's own UI is installed above the game.</summary>
    bool installBuiltinUi();

    /// <summary>Sign-in and the first cloud merge; ends in "BootstrapReady" or "BootstrapBlocked".</summary>
    void bootstrap();

    void loginInteractive();

    void acceptLegalDocuments();

    /// <summary>Sets the provider whose four methods the SDK calls on its own threads.</summary>
    void setSnapshotProvider(ILudixSnapshotProvider provider);

    bool isSignedIn();

    /// <summary>The signed-in account's id; null or empty when nobody is signed in.</summary>
    string? getUserId();

    string? getDisplayName();

    /// <summary>True while the signed-in account is a guest (no name, no password).</summary>
    bool isGuest();

    /// <summary>
    /// Asks the signed-in guest for a name and a password on the SDK's own sheet and turns the account into a named
    /// one, keeping everything it has; "GuestUpgradeResult" answers every call exactly once.
    /// </summary>
    void upgradeGuest();

    /// <summary>Asks for a cloud upload later (built through the snapshot provider).</summary>
    void markCloudDirty(string reason);

    /// <summary>Asks for a cloud upload now (built through the snapshot provider).</summary>
    void saveCloudNow(string reason);

    string? getCachedRemoteSnapshot();

    void onHostPause();

    void onHostResume();

    void onHostStop();

    void onHostDestroy();

    /// <summary>True when the account was signed out.</summary>
    bool signOut();

    bool signOutAndRestart();

    /// <summary>True when a restart of the application is done or scheduled.</summary>
    bool restartApplication();

    void requestBootstrapExit(string reason);

    void startPurchase(string productId);

    /// <summary>True when the purchase was started; its progress arrives as events.</summary>
    bool startConsumablePurchase(string productId, string clientPurchaseId);

    /// <summary>Tells the SDK the game has handled (or could not handle) the verified purchase.</summary>
    void finishPurchase(string transactionKey, object localHandled);

    /// <summary>A JSON array of {"productId", "productKind": "consumable"}.</summary>
    void registerConsumableProducts(string productsJson);

    bool canUsePayments();

    string? getLocalizedProductPrice(string productId);

    /// <summary>Asks for the remote store catalog; exactly one result reaches <paramref name="callback"/>.</summary>
    void requestStoreCatalog(string requestId, ILudixStoreCatalogCallback callback);

    /// <summary>Redeems a gift code; the state and the result arrive as events.</summary>
    void redeemCode(string code);

    void trackEvent(string name, string propertiesJson);

    void flushTelemetry();

    /// <summary>
    /// Detaches this bridge for good: nothing it still has in flight reaches the game afterwards (a reset drops the old
    /// bridge and creates a new one).
    /// </summary>
    void shutdown();
}
