/*
 * Passes the game's calls through to the bridge object in _bridge, which Initialize creates and
 * ResetForColdStart clears. Most members test only that field, so they also reach a bridge whose
 * start-up failed, while StartConsumablePurchase needs _initialized too. Members that return a
 * value replace a missing bridge with a fixed answer, which a caller can tell from the same answer
 * by the SDK only through HasBridge. Exceptions of the bridge reach the caller, except in the two
 * restart operations, which log them.
 */
using Ludix.Diagnostics;

namespace NuvaroSDK;

/// <summary>The operations that wrap one bridge method each; without a bridge they do nothing.</summary>
public static partial class NuvaroSdkLudix
{
    public static bool InstallBuiltinUi() => _bridge?.installBuiltinUi() ?? false;

    public static void Bootstrap() => _bridge?.bootstrap();

    public static void LoginInteractive() => _bridge?.loginInteractive();

    public static void AcceptLegalDocuments() => _bridge?.acceptLegalDocuments();

    public static bool IsSignedIn() => _bridge?.isSignedIn() ?? false;

    public static string GetUserId() => _bridge?.getUserId() ?? string.Empty;

    public static string GetDisplayName() => _bridge?.getDisplayName() ?? string.Empty;

    public static void StartPurchase(string productId) => _bridge?.startPurchase(productId);

    /// <summary>True when the SDK started the purchase; false also before initialization.</summary>
    public static bool StartConsumablePurchase(string productId, string clientPurchaseId)
    {
        // One read into a local keeps the null test and the call on the same object, even if
        // ResetForColdStart clears the field in between. The flag is tested as well because
        // Initialize stores the bridge before starting it: when that start throws, _bridge is set
        // but _initialized stays false.
        var bridge = _bridge;
        if (bridge == null || !_initialized) return false;
        return bridge.startConsumablePurchase(productId, clientPurchaseId);
    }

    public static void RegisterConsumableProducts(string productsJson) => _bridge?.registerConsumableProducts(productsJson);

    public static bool CanUsePayments() => _bridge?.canUsePayments() ?? false;

    public static string GetLocalizedProductPrice(string productId) => _bridge?.getLocalizedProductPrice(productId) ?? string.Empty;

    /// <summary>The bridge takes the flag boxed, as its platform's method does.</summary>
    public static void FinishPurchase(string transactionKey, bool localHandled) => _bridge?.finishPurchase(transactionKey, localHandled);

    public static void SetSnapshotProvider(NuvaroSdkSnapshotProvider provider)
    {
        var bridge = _bridge;
        // Without a bridge the provider is dropped, not kept for later, so it has to be set once
        // Initialize has created one, and again after ResetForColdStart. With a bridge, a null
        // provider makes the SnapshotProxy constructor throw.
        if (bridge == null) return;
        bridge.setSnapshotProvider(new SnapshotProxy(provider));
    }

    public static void MarkCloudDirty(string reason) => _bridge?.markCloudDirty(reason);

    public static void SaveCloudNow(string reason) => _bridge?.saveCloudNow(reason);

    public static string GetCachedRemoteSnapshot()
    {
        var bridge = _bridge;
        if (bridge == null) return "{}";
        // A null answer becomes an empty JSON object, as with no bridge, but an empty string
        // passes through unchanged.
        return bridge.getCachedRemoteSnapshot() ?? "{}";
    }

    public static void RedeemCode(string code) => _bridge?.redeemCode(code);

    public static void TrackEvent(string name, string propertiesJson) => _bridge?.trackEvent(name, propertiesJson);

    public static void FlushTelemetry() => _bridge?.flushTelemetry();

    public static bool SignOut() => _bridge?.signOut() ?? false;

    /// <summary>An exception of the bridge is logged and answers false.</summary>
    public static bool SignOutAndRestart()
    {
        var bridge = _bridge;
        if (bridge == null) return false;
        try
        {
            return bridge.signOutAndRestart();
        }
        catch (Exception e)
        {
            Log.Error("[NuvaroSDK] signOutAndRestart failed: " + e.Message);
            return false;
        }
    }

    /// <summary>An exception of the bridge is logged and answers false.</summary>
    public static bool RestartApplication()
    {
        var bridge = _bridge;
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

    public static void RequestBootstrapExit(string reason) => _bridge?.requestBootstrapExit(reason);

    public static void OnHostResume() => _bridge?.onHostResume();

    public static void OnHostPause() => _bridge?.onHostPause();

    public static void OnHostStop() => _bridge?.onHostStop();

    public static void OnHostDestroy() => _bridge?.onHostDestroy();
}
