/*
 * Gives the code that raises SDK events and the handlers that receive them one shared set of names
 * to compare, so neither side spells a string by hand.
 */
namespace NuvaroSDK;

/// <summary>The names of the events the host SDK raises, each constant equal to its own name.</summary>
public static class SdkEvents
{
    /// <summary>
    /// The text comes from the identifier, so renaming a constant also changes the event name that
    /// handlers see. Constants are copied into the assemblies that use them, so those must be
    /// rebuilt after a rename. The "On" prefix is part of this name: the handler must match
    /// "OnInitResult", while the other names here have no such prefix.
    /// </summary>
    public const string OnInitResult = nameof(OnInitResult);
    public const string BootstrapProgress = nameof(BootstrapProgress);
    public const string TermsRequired = nameof(TermsRequired);
    public const string LoginStateChanged = nameof(LoginStateChanged);
    public const string BootstrapBlocked = nameof(BootstrapBlocked);
    public const string BootstrapReady = nameof(BootstrapReady);
    public const string BootstrapExitRequested = nameof(BootstrapExitRequested);
    public const string PaymentUiStateChanged = nameof(PaymentUiStateChanged);
    public const string StoreCatalogResult = nameof(StoreCatalogResult);
    public const string PurchaseStarted = nameof(PurchaseStarted);
    public const string PurchasePending = nameof(PurchasePending);
    public const string PurchaseCanceled = nameof(PurchaseCanceled);
    public const string PurchaseStartFailed = nameof(PurchaseStartFailed);
    public const string PurchaseVerified = nameof(PurchaseVerified);
    public const string ServerGrantResult = nameof(ServerGrantResult);
    public const string PurchaseFinished = nameof(PurchaseFinished);
    public const string RecoveryStateChanged = nameof(RecoveryStateChanged);
    public const string RedeemStateChanged = nameof(RedeemStateChanged);
    public const string RedeemResult = nameof(RedeemResult);
    public const string GuestUpgradeResult = nameof(GuestUpgradeResult);
    public const string CloudSyncStateChanged = nameof(CloudSyncStateChanged);
    public const string TelemetryStateChanged = nameof(TelemetryStateChanged);
    public const string SdkLog = nameof(SdkLog);
}
