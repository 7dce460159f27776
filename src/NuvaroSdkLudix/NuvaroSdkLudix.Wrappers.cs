/*
 * Each operation reads the shared connection once through CurrentBridge and calls the bridge
 * directly on the caller's thread, with no queueing and no replay. Longer work reports back later
 * through OnEvent. A connection whose Initialize threw still counts as a bridge here, so most
 * calls reach it; only StartConsumablePurchase also demands a finished initialization. Bridge
 * exceptions pass to the caller, except in the two restart operations, which log them and answer
 * false.
 */
using Ludix.Diagnostics;

namespace NuvaroSDK;

/// <summary>The operations that wrap one bridge method each; without a bridge they do nothing.</summary>
public static partial class NuvaroSdkLudix
{
    public static bool InstallBuiltinUi() => CurrentBridge?.installBuiltinUi() ?? false;

    public static void Bootstrap() => CurrentBridge?.bootstrap();

    public static void LoginInteractive() => CurrentBridge?.loginInteractive();

    public static void AcceptLegalDocuments() => CurrentBridge?.acceptLegalDocuments();

    public static bool IsSignedIn() => CurrentBridge?.isSignedIn() ?? false;

    /// <summary>
    /// Empty covers both no bridge and nobody signed in; a null from the bridge never reaches the
    /// caller.
    /// </summary>
    public static string GetUserId() => CurrentBridge?.getUserId() ?? string.Empty;

    public static string GetDisplayName() => CurrentBridge?.getDisplayName() ?? string.Empty;

    public static bool IsGuest() => CurrentBridge?.isGuest() ?? false;

    /// <summary>
    /// Without a bridge no "GuestUpgradeResult" follows, so a caller that waits for it must check
    /// HasBridge first.
    /// </summary>
    public static void UpgradeGuest() => CurrentBridge?.upgradeGuest();

    public static void StartPurchase(string productId) => CurrentBridge?.startPurchase(productId);

    /// <summary>True when the SDK started the purchase; false also before initialization.</summary>
    public static bool StartConsumablePurchase(string productId, string clientPurchaseId)
    {
        // One read into a local keeps the check and the call on the same connection, even if a
        // reset clears the field in between.
        var connection = _connection;
        if (connection is not { Initialized: true }) return false;
        return connection.Bridge.startConsumablePurchase(productId, clientPurchaseId);
    }

    public static void RegisterConsumableProducts(string productsJson) => CurrentBridge?.registerConsumableProducts(productsJson);

    public static bool CanUsePayments() => CurrentBridge?.canUsePayments() ?? false;

    public static string GetLocalizedProductPrice(string productId) => CurrentBridge?.getLocalizedProductPrice(productId) ?? string.Empty;

    /// <summary>The bridge takes the flag boxed, as its platform's method does.</summary>
    public static void FinishPurchase(string transactionKey, bool localHandled) => CurrentBridge?.finishPurchase(transactionKey, localHandled);

    /// <summary>
    /// The provider goes only to the current bridge and is not remembered: set before Initialize it
    /// is lost, and after ResetForColdStart it must be set again.
    /// </summary>
    public static void SetSnapshotProvider(NuvaroSdkSnapshotProvider provider)
    {
        var bridge = CurrentBridge;
        if (bridge == null) return;
        bridge.setSnapshotProvider(new SnapshotProxy(provider));
    }

    /// <summary>
    /// A mark made without a bridge is dropped, not kept for a later one.
    /// </summary>
    public static void MarkCloudDirty(string reason) => CurrentBridge?.markCloudDirty(reason);

    public static void SaveCloudNow(string reason) => CurrentBridge?.saveCloudNow(reason);

    public static string GetCachedRemoteSnapshot()
    {
        var bridge = CurrentBridge;
        if (bridge == null) return "{}";
        // Only null becomes "{}"; an empty string from the bridge passes through unchanged.
        return bridge.getCachedRemoteSnapshot() ?? "{}";
    }

    public static void RedeemCode(string code) => CurrentBridge?.redeemCode(code);

    public static void TrackEvent(string name, string propertiesJson) => CurrentBridge?.trackEvent(name, propertiesJson);

    public static void FlushTelemetry() => CurrentBridge?.flushTelemetry();

    public static bool SignOut() => CurrentBridge?.signOut() ?? false;

    /// <summary>An exception of the bridge is logged and answers false.</summary>
    public static bool SignOutAndRestart()
    {
        var bridge = CurrentBridge;
        if (bridge == null) return false;
        try
        {
            return bridge.signOutAndRestart();
        }
        catch (Exception e)
        {
            Log.Error("[NuvaroSDK] signOutAndRestart failed: " + e.Message);
            // False therefore means no bridge, a refusal by the bridge or an exception; only the
            // last is logged here.
            return false;
        }
    }

    /// <summary>An exception of the bridge is logged and answers false.</summary>
    public static bool RestartApplication()
    {
        var bridge = CurrentBridge;
        if (bridge == null) return false;
        try
        {
            return bridge.restartApplication();
        }
        catch (Exception e)
        {
            Log.Error("[NuvaroSDK] restartApplication failed: " + e.Message);
            return false;
        }
    }

    public static void RequestBootstrapExit(string reason) => CurrentBridge?.requestBootstrapExit(reason);

    public static void OnHostResume() => CurrentBridge?.onHostResume();

    public static void OnHostPause() => CurrentBridge?.onHostPause();

    public static void OnHostStop() => CurrentBridge?.onHostStop();

    /// <summary>
    /// This only notifies the bridge; the connection stays in place until ResetForColdStart drops
    /// it.
    /// </summary>
    public static void OnHostDestroy() => CurrentBridge?.onHostDestroy();
}
