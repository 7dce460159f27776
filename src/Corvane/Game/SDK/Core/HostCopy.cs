/*
 * Holds the fixed English sentences shown to the player, grouped by topic: start-up and sign-out,
 * store, purchase, gift code. Nothing here picks a text or keeps state; the caller matches its
 * outcome to a constant. PurchasePendingWait and RedeemSuccessRewards are format strings and must
 * be filled in before display, or the raw braces appear on screen. RedeemSuccessWithRewards does
 * that for the second; the first has no helper here, so its caller supplies both values. Constants
 * are copied into the assemblies that use them, so a reworded text reaches another assembly only
 * when that one is rebuilt.
 */
namespace NuvaroSDK.Host;

/// <summary>The player-facing texts of the online layer.</summary>
public static class HostCopy
{
    public const string ConfigLoadFailed = "Unable to load online service settings. Please retry.";
    public const string InitFailed = "Online services could not start. Please restart the game or contact support.";
    public const string UiInstallFailed = "Something went wrong. The game couldn't load online services.";
    public const string StartupTimeout = "Online services took too long to start. Please retry.";
    public const string SignOutFailed = "Sign out failed. Please retry.";
    /// <summary>
    /// Same text as AccountCleanupFailed below and as HostResetCoordinator.ACCOUNT_CLEANUP_FAILED,
    /// which the blocking overlay falls back to when it gets no message. These are separate
    /// literals, so a rewording must touch all three to keep them equal.
    /// </summary>
    public const string SignOutBlocked = "Your account data could not be cleared. Please restart the game.";
    public const string AccountCleanupFailed = "Your account data could not be cleared. Please restart the game.";
    /// <summary>
    /// Same wording as OnlineNotReady but a separate literal: changing one leaves the other as it
    /// was.
    /// </summary>
    public const string NotReady = "Online services are not ready. Please try again shortly.";
    public const string OnlineNotReady = "Online services are not ready. Please try again shortly.";
    public const string NotSignedIn = "Please sign in to use online services.";
    public const string StoreEmpty = "The store is currently empty.";
    public const string StoreLoading = "Loading store...";
    public const string StoreRefreshing = "Refreshing store...";
    public const string StoreStale = "Showing the last saved store.";
    public const string StoreUnavailable = "The store is temporarily unavailable.";
    public const string PurchaseBusy = "A purchase is already in progress. Please wait.";
    public const string PurchasePending = "Your purchase is pending. Items arrive after our payment service confirms it.";
    /// <summary>Takes the pending product's title as {0} and the time left as {1}.</summary>
    public const string PurchasePendingWait = "Waiting for payment: {0}. New purchases in {1}.";

    public const string PurchaseCanceled = "Purchase canceled.";
    public const string PurchaseStartFailed = "Purchase could not be started. Please try again.";
    public const string PurchaseConfirmingWait = "We're still confirming your payment. Please wait a moment.";
    public const string PurchaseVerifying = "We're confirming this purchase. Please wait a moment.";
    public const string PurchaseFailed = "Purchase failed.";
    public const string PurchaseDelivered = "Purchase complete.";
    public const string PurchaseAlreadyDelivered = "This purchase was already delivered.";
    public const string RedeemEmpty = "Enter a gift code first.";
    public const string RedeemTooLong = "This gift code is too long.";
    public const string RedeemBusy = "Another gift code is being redeemed. Please try again later.";
    public const string RedeemAlreadyUsed = "You have already used this gift code.";
    public const string RedeemExpired = "This gift code has expired.";
    public const string RedeemEventEnded = "This gift code event has ended.";
    public const string RedeemInvalid = "This gift code is not valid.";
    public const string RedeemSession = "Your session has expired. Please sign in again.";
    public const string RedeemService = "Gift code service is temporarily unavailable. Please try again later.";
    public const string RedeemNetwork = "Network error. Please check your connection and try again.";
    public const string RedeemTerms = "Please accept the terms of service before redeeming a gift code.";
    public const string RedeemActivityUnavailable = "This gift code event is currently unavailable.";
    /// <summary>
    /// The wording says the request is still open, so it suits a wait that ran out without an
    /// answer; RedeemGeneric is the text that says the redeem failed.
    /// </summary>
    public const string RedeemTimeout = "Redeem timed out. The request is still pending.";
    public const string RedeemPending = "Reward delivery is pending. Please retry after signing in.";
    public const string RedeemNoReward = "No valid reward was received.";
    /// <summary>
    /// Has no placeholder and can be shown as it stands. With nothing to list, use this one: an
    /// empty summary given to RedeemSuccessWithRewards would end the sentence at "Rewards: ".
    /// </summary>
    public const string RedeemSuccess = "Gift code redeemed.";

    /// <summary>Takes the reward summary as {0}.</summary>
    public const string RedeemSuccessRewards = "Gift code redeemed. Rewards: {0}";

    public const string RedeemGeneric = "Redeem failed. Please try again later.";
    public const string RedeemInProgress = "Redeem in progress. Please wait.";

    /// <summary>The success text with its reward summary filled in.</summary>
    public static string RedeemSuccessWithRewards(string summary) => string.Format(System.Globalization.CultureInfo.InvariantCulture, RedeemSuccessRewards, summary);
}
