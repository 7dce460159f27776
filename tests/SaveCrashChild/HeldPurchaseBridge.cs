using NuvaroSDK;
using NuvaroSDK.Bridge;

namespace SaveCrashChild;

/// <summary>
/// The real host SDK with a hand on its purchase events: each one the SDK sends is held, and reaches the game only
/// when the test lets it go, in any order, more than once or never. Every call and every other event passes straight
/// through, so the hand can reorder, repeat or lose what the SDK said but never invent anything.
/// </summary>
public sealed class HeldPurchaseBridge(INuvaroSdkLudixBridge inner) : INuvaroSdkLudixBridge, ILudixEventListener
{
    private static readonly HashSet<string> held =
    [
        SdkEvents.PurchaseStarted, SdkEvents.PaymentUiStateChanged, SdkEvents.PurchasePending, SdkEvents.PurchaseCanceled,
        SdkEvents.PurchaseStartFailed, SdkEvents.PurchaseVerified, SdkEvents.PurchaseFinished,
    ];

    private readonly List<(string Name, string Payload)> waiting = new();
    private ILudixEventListener? game;

    public INuvaroSdkLudixBridge Inner => inner;

    /// <summary>The held events in the order the SDK sent them.</summary>
    public List<(string Name, string Payload)> Waiting()
    {
        lock (waiting) return new List<(string, string)>(waiting);
    }

    public int Count
    {
        get
        {
            lock (waiting) return waiting.Count;
        }
    }

    /// <summary>Whether a held event has this name (and, when given, this member text).</summary>
    public bool Holds(string name, string? member = null, string? value = null)
    {
        lock (waiting)
        {
            foreach (var (n, payload) in waiting)
            {
                if (n != name) continue;
                if (member == null || PayloadText.Member(payload, member) == value) return true;
            }
        }
        return false;
    }

    /// <summary>Hands the event at <paramref name="index"/> to the game; with <paramref name="keep"/> it stays held and can go again.</summary>
    public (string Name, string Payload)? Release(int index, bool keep = false)
    {
        (string Name, string Payload) item;
        lock (waiting)
        {
            if (index < 0 || index >= waiting.Count) return null;
            item = waiting[index];
            if (!keep) waiting.RemoveAt(index);
        }
        game?.onLudixEvent(item.Name, item.Payload);
        return item;
    }

    /// <summary>Loses the event at <paramref name="index"/>.</summary>
    public (string Name, string Payload)? Drop(int index)
    {
        lock (waiting)
        {
            if (index < 0 || index >= waiting.Count) return null;
            var item = waiting[index];
            waiting.RemoveAt(index);
            return item;
        }
    }

    public void onLudixEvent(string eventName, string payloadJson)
    {
        if (held.Contains(eventName))
        {
            lock (waiting) waiting.Add((eventName, payloadJson));
            return;
        }
        game?.onLudixEvent(eventName, payloadJson);
    }

    public void attachLudix(ILudixEventListener listener)
    {
        game = listener;
        inner.attachLudix(this);
    }

    public void initialize(object? activity, string configJson) => inner.initialize(activity, configJson);

    public bool installBuiltinUi() => inner.installBuiltinUi();

    public void bootstrap() => inner.bootstrap();

    public void loginInteractive() => inner.loginInteractive();

    public void acceptLegalDocuments() => inner.acceptLegalDocuments();

    public void setSnapshotProvider(ILudixSnapshotProvider provider) => inner.setSnapshotProvider(provider);

    public bool isSignedIn() => inner.isSignedIn();

    public string? getUserId() => inner.getUserId();

    public string? getDisplayName() => inner.getDisplayName();

    public bool isGuest() => inner.isGuest();

    public void upgradeGuest() => inner.upgradeGuest();

    public void markCloudDirty(string reason) => inner.markCloudDirty(reason);

    public void saveCloudNow(string reason) => inner.saveCloudNow(reason);

    public string? getCachedRemoteSnapshot() => inner.getCachedRemoteSnapshot();

    public void onHostPause() => inner.onHostPause();

    public void onHostResume() => inner.onHostResume();

    public void onHostStop() => inner.onHostStop();

    public void onHostDestroy() => inner.onHostDestroy();

    public bool signOut() => inner.signOut();

    public bool signOutAndRestart() => inner.signOutAndRestart();

    public bool restartApplication() => inner.restartApplication();

    public void requestBootstrapExit(string reason) => inner.requestBootstrapExit(reason);

    public void startPurchase(string productId) => inner.startPurchase(productId);

    public bool startConsumablePurchase(string productId, string clientPurchaseId) => inner.startConsumablePurchase(productId, clientPurchaseId);

    public void finishPurchase(string transactionKey, object localHandled) => inner.finishPurchase(transactionKey, localHandled);

    public void registerConsumableProducts(string productsJson) => inner.registerConsumableProducts(productsJson);

    public bool canUsePayments() => inner.canUsePayments();

    public string? getLocalizedProductPrice(string productId) => inner.getLocalizedProductPrice(productId);

    public void requestStoreCatalog(string requestId, ILudixStoreCatalogCallback callback) => inner.requestStoreCatalog(requestId, callback);

    public void redeemCode(string code) => inner.redeemCode(code);

    public void trackEvent(string name, string propertiesJson) => inner.trackEvent(name, propertiesJson);

    public void flushTelemetry() => inner.flushTelemetry();

    /// <summary>Shuts the SDK down; what it still held dies with it.</summary>
    public void shutdown()
    {
        inner.shutdown();
        lock (waiting) waiting.Clear();
        game = null;
    }
}
