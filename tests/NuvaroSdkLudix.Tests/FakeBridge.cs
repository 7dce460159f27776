/*
 * Stands in for the SDK behind INuvaroSdkLudixBridge, so tests can check what was asked of it and
 * answer by hand. Most calls only append an entry to Calls, while attachLudix, setSnapshotProvider
 * and requestStoreCatalog also keep the object they receive. A test then invokes that object
 * itself, through OnSdkThread when the callback should come from another thread. Nothing is raised
 * unless the test does so.
 */
using NuvaroSDK.Bridge;

namespace NuvaroSDK.Tests;

/// <summary>A bridge that records its calls and raises callbacks from a real thread of its own, as the SDK does.</summary>
internal sealed class FakeBridge : INuvaroSdkLudixBridge
{
    /// <summary>
    /// Entries stand in call order and start with the bridge method's name. Some add a colon and a
    /// detail, so markCloudDirty("level") leaves "markCloudDirty:level". The getters that return
    /// null and the two restart methods that throw leave no entry.
    /// </summary>
    public readonly List<string> Calls = new();
    public ILudixEventListener? Listener;
    public ILudixSnapshotProvider? SnapshotProvider;
    public ILudixStoreCatalogCallback? CatalogCallback;
    public string CatalogRequestId = "";
    /// <summary>
    /// When set, initialize throws this after recording the call, so Calls still shows the attempt.
    /// </summary>
    public Exception? InitializeFailure;

    /// <summary>Runs the work on a new thread and waits for it, the way an SDK worker would call back.</summary>
    public static void OnSdkThread(Action work)
    {
        // An exception that escapes a thread's own delegate would end the test process. It is
        // carried over in this variable and rethrown on the caller, wrapped in an
        // AggregateException.
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                error = e;
            }
        })
        { Name = "sdk worker" };
        thread.Start();
        // The caller is blocked until the work ends, so work that needs the calling thread to run
        // frames gets none during this time.
        thread.Join();
        if (error != null) throw new AggregateException(error);
    }

    public void attachLudix(ILudixEventListener listener)
    {
        Calls.Add(nameof(attachLudix));
        Listener = listener;
    }

    public void initialize(object? activity, string configJson)
    {
        Calls.Add(nameof(initialize));
        if (InitializeFailure != null) throw InitializeFailure;
    }

    public bool installBuiltinUi() => Record(true);

    public void bootstrap() => Calls.Add(nameof(bootstrap));

    public void loginInteractive() => Calls.Add(nameof(loginInteractive));

    public void acceptLegalDocuments() => Calls.Add(nameof(acceptLegalDocuments));

    public void setSnapshotProvider(ILudixSnapshotProvider provider)
    {
        Calls.Add(nameof(setSnapshotProvider));
        SnapshotProvider = provider;
    }

    public bool isSignedIn() => Record(true);

    public string? getUserId() => null;

    public string? getDisplayName() => null;

    public bool isGuest() => Record(true);

    public void upgradeGuest() => Calls.Add(nameof(upgradeGuest));

    public void markCloudDirty(string reason) => Calls.Add(nameof(markCloudDirty) + ":" + reason);

    public void saveCloudNow(string reason) => Calls.Add(nameof(saveCloudNow) + ":" + reason);

    public string? getCachedRemoteSnapshot() => null;

    public void onHostPause() => Calls.Add(nameof(onHostPause));

    public void onHostResume() => Calls.Add(nameof(onHostResume));

    public void onHostStop() => Calls.Add(nameof(onHostStop));

    public void onHostDestroy() => Calls.Add(nameof(onHostDestroy));

    public bool signOut() => Record(true);

    public bool signOutAndRestart() => throw new InvalidOperationException("no restart here");

    public bool restartApplication() => throw new InvalidOperationException("no restart here");

    public void requestBootstrapExit(string reason) => Calls.Add(nameof(requestBootstrapExit));

    public void startPurchase(string productId) => Calls.Add(nameof(startPurchase));

    public bool startConsumablePurchase(string productId, string clientPurchaseId) => Record(true);

    /// <summary>
    /// Records the runtime type of the argument rather than its value: a boxed true gives
    /// "finishPurchase:Boolean". A null would throw here.
    /// </summary>
    public void finishPurchase(string transactionKey, object localHandled) => Calls.Add(nameof(finishPurchase) + ":" + localHandled.GetType().Name);

    public void registerConsumableProducts(string productsJson) => Calls.Add(nameof(registerConsumableProducts));

    public bool canUsePayments() => Record(true);

    public string? getLocalizedProductPrice(string productId) => null;

    /// <summary>
    /// Returns without answering. The test completes the request through CatalogCallback and
    /// CatalogRequestId, which hold just the latest request.
    /// </summary>
    public void requestStoreCatalog(string requestId, ILudixStoreCatalogCallback callback)
    {
        Calls.Add(nameof(requestStoreCatalog));
        CatalogRequestId = requestId;
        CatalogCallback = callback;
    }

    public void redeemCode(string code) => Calls.Add(nameof(redeemCode));

    public void trackEvent(string name, string propertiesJson) => Calls.Add(nameof(trackEvent) + ":" + name);

    public void flushTelemetry() => Calls.Add(nameof(flushTelemetry));

    public void shutdown() => Calls.Add(nameof(shutdown));

    /// <summary>
    /// The compiler fills in name with the calling member, so isSignedIn() =&gt; Record(true) logs
    /// "isSignedIn". Passing name explicitly would break that link.
    /// </summary>
    private bool Record(bool result, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        Calls.Add(name);
        return result;
    }
}
