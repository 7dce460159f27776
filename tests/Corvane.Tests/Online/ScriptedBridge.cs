using System.Collections.Concurrent;
using NuvaroSDK.Bridge;

namespace Corvane.Tests.Online;

/// <summary>
/// A host SDK bridge whose answers a test sets: it records every call in order, raises the events the test asks
/// for from a thread of its own (as the real SDK does), and by default reports ready after its bootstrap.
/// </summary>
internal sealed class ScriptedBridge : INuvaroSdkLudixBridge
{
    private readonly ConcurrentQueue<string> calls = new();
    private ILudixEventListener? listener;

    public bool ThrowOnInitialize { get; set; }

    public bool InstallUiResult { get; set; } = true;

    /// <summary>Events raised, in order, right after <c>bootstrap</c>; null raises nothing (the SDK never answers).</summary>
    public List<(string Name, string Payload)>? OnBootstrap { get; set; } = [("BootstrapReady", "{}")];

    /// <summary>Events raised from <c>initialize</c> before it returns or throws.</summary>
    public List<(string Name, string Payload)> OnInitialize { get; } = new();

    public string UserId { get; set; } = "";

    /// <summary>Events raised, in order, by <c>saveCloudNow</c>; empty raises nothing (the cloud never answers).</summary>
    public List<(string Name, string Payload)> OnSaveCloudNow { get; } = new();

    /// <summary>Events raised, in order, by <c>onHostStop</c>; empty raises nothing.</summary>
    public List<(string Name, string Payload)> OnHostStop { get; } = new();

    /// <summary>What <c>signOut</c> answers; a signed-out answer forgets the user.</summary>
    public bool SignOutResult { get; set; }

    /// <summary>The SDK forgets the user even though <c>signOut</c> answers false.</summary>
    public bool SignsOutAnyway { get; set; }

    public bool ThrowOnSignOut { get; set; }

    /// <summary>The listener the facade attached, kept after <c>shutdown</c> so a test can play a late event of this bridge.</summary>
    public ILudixEventListener? AttachedListener { get; private set; }

    public ILudixSnapshotProvider? SnapshotProvider { get; private set; }

    public IReadOnlyList<string> Calls => calls.ToArray();

    public int Count(string call) => calls.Count(c => c == call);

    /// <summary>Raises an event from another thread and waits until it was handed over (not handled).</summary>
    public void Raise(string name, string payload)
    {
        var target = listener ?? throw new InvalidOperationException("No listener attached.");
        var thread = new Thread(() => target.onLudixEvent(name, payload));
        thread.Start();
        thread.Join();
    }

    public void attachLudix(ILudixEventListener listener)
    {
        calls.Enqueue(nameof(attachLudix));
        this.listener = listener;
        AttachedListener = listener;
    }

    public void initialize(object? activity, string configJson)
    {
        calls.Enqueue(nameof(initialize));
        foreach (var (name, payload) in OnInitialize) Raise(name, payload);
        if (ThrowOnInitialize) throw new InvalidOperationException("scripted initialize failure");
    }

    public bool installBuiltinUi()
    {
        calls.Enqueue(nameof(installBuiltinUi));
        return InstallUiResult;
    }

    public void bootstrap()
    {
        calls.Enqueue(nameof(bootstrap));
        if (OnBootstrap == null) return;
        foreach (var (name, payload) in OnBootstrap) Raise(name, payload);
    }

    public void setSnapshotProvider(ILudixSnapshotProvider provider)
    {
        calls.Enqueue(nameof(setSnapshotProvider));
        SnapshotProvider = provider;
    }

    public void loginInteractive() => calls.Enqueue(nameof(loginInteractive));
    public void acceptLegalDocuments() => calls.Enqueue(nameof(acceptLegalDocuments));
    public bool isSignedIn() => UserId.Length > 0;
    public string? getUserId() => UserId;
    public string? getDisplayName() => DisplayName ?? UserId;

    /// <summary>The account's name as the SDK reports it; the user id when none is set.</summary>
    public string? DisplayName { get; set; }

    /// <summary>Whether the signed-in account reads as a guest.</summary>
    public bool Guest { get; set; }

    public bool isGuest() => Guest;

    public void upgradeGuest() => calls.Enqueue(nameof(upgradeGuest));
    public void markCloudDirty(string reason) => calls.Enqueue(nameof(markCloudDirty));
    public void saveCloudNow(string reason)
    {
        calls.Enqueue(nameof(saveCloudNow));
        foreach (var (name, payload) in OnSaveCloudNow) Raise(name, payload);
    }

    public string? getCachedRemoteSnapshot() => null;
    public void onHostPause() => calls.Enqueue(nameof(onHostPause));
    public void onHostResume() => calls.Enqueue(nameof(onHostResume));
    public void onHostStop()
    {
        calls.Enqueue(nameof(onHostStop));
        foreach (var (name, payload) in OnHostStop) Raise(name, payload);
    }

    public void onHostDestroy() => calls.Enqueue(nameof(onHostDestroy));
    public bool signOut()
    {
        calls.Enqueue(nameof(signOut));
        if (ThrowOnSignOut) throw new InvalidOperationException("scripted sign-out failure");
        if (SignOutResult || SignsOutAnyway) UserId = "";
        return SignOutResult;
    }

    public bool signOutAndRestart() => false;
    /// <summary>What <c>restartApplication</c> answers: true when the platform relaunches the game itself.</summary>
    public bool RestartResult { get; set; }

    public bool restartApplication()
    {
        calls.Enqueue(nameof(restartApplication));
        return RestartResult;
    }

    public void requestBootstrapExit(string reason) => calls.Enqueue(nameof(requestBootstrapExit));
    public void startPurchase(string productId) { }
    public bool startConsumablePurchase(string productId, string clientPurchaseId) => false;
    public void finishPurchase(string transactionKey, object localHandled) { }
    public void registerConsumableProducts(string productsJson) { }
    public bool canUsePayments() => false;
    public string? getLocalizedProductPrice(string productId) => null;
    public void requestStoreCatalog(string requestId, ILudixStoreCatalogCallback callback) { }
    /// <summary>The events a redeem request raises, in order, for its code; null raises nothing (the SDK never answers).</summary>
    public Func<string, List<(string Name, string Payload)>>? OnRedeem { get; set; }

    public void redeemCode(string code)
    {
        calls.Enqueue(nameof(redeemCode) + ":" + code);
        if (OnRedeem == null) return;
        foreach (var (name, payload) in OnRedeem(code)) Raise(name, payload);
    }

    public void trackEvent(string name, string propertiesJson) => calls.Enqueue(nameof(trackEvent) + ":" + name);
    public void flushTelemetry() { }
    public void shutdown()
    {
        calls.Enqueue(nameof(shutdown));
        listener = null;
    }
}
