/*
 * Holds the English wording for the SDK's sign-in, upgrade, terms, connection and payment sheets
 * and its status line, and turns a wait into a sentence. SdkUi passes the plain constants straight
 * to the surface and fills those with numbered placeholders through string.Format under the
 * invariant culture. A placeholder added to a text therefore needs a matching argument where it is
 * formatted, or string.Format throws.
 */
namespace HostSdk;

/// <summary>The texts of the SDK's own UI.</summary>
public static class SdkTexts
{
    public const string SIGN_IN_TITLE = "Sign in";
    public const string SIGN_IN_MESSAGE = "Sign in to keep your progress safe online, or play as a guest on this device.";
    public const string NAME_PLACEHOLDER = "Name";
    public const string PASSWORD_PLACEHOLDER = "Password";
    public const string SIGN_IN_BUTTON = "Sign in";
    public const string CREATE_BUTTON = "Create account";
    public const string GUEST_BUTTON = "Continue as guest";
    public const string NAME_AND_PASSWORD_NEEDED = "Enter a name and a password first.";
    public const string CONNECTION_FAILED = "Connection error. Please try again.";
    /// <summary>
    /// Used for 2 to 120 seconds; one second has its own text because this plural would read
    /// wrongly.
    /// </summary>
    public const string TOO_MANY_ATTEMPTS_SECONDS = "Too many attempts. Please wait {0} seconds and try again.";
    public const string TOO_MANY_ATTEMPTS_SECOND = "Too many attempts. Please wait a second and try again.";
    public const string TOO_MANY_ATTEMPTS_MINUTES = "Too many attempts. Please wait {0} minutes and try again.";
    public const string TOO_MANY_ATTEMPTS = "Too many attempts. Please wait a moment and try again.";
    public const string UPGRADE_TITLE = "Save your progress";
    public const string UPGRADE_MESSAGE = "Choose a name and a password to keep what you have as a guest. Sign in with them on any device.";
    public const string UPGRADE_BUTTON = "Save progress";
    public const string TERMS_TITLE = "Terms of service";
    /// <summary>
    /// ShowTerms puts the terms version in {0}; the document itself goes to the sheet separately.
    /// </summary>
    public const string TERMS_MESSAGE = "To play online, please accept the terms of service and the privacy policy (version {0}).";
    public const string ACCEPT_BUTTON = "Accept";
    public const string DECLINE_BUTTON = "Decline";
    public const string TERMS_DECLINED = "Online play needs the terms accepted. Sign in or continue as a guest to read them again.";
    public const string TERMS_HEADING = "Terms of service";
    public const string PRIVACY_HEADING = "Privacy policy";
    public const string TERMS_TEXT_MISSING = "The text of these terms could not be loaded from the online services.";
    public const string CONNECTION_ERROR_TITLE = "Connection error";
    public const string CONNECTION_ERROR_MESSAGE = "The online services could not start. Please retry.";
    public const string CONNECTION_TRYING_AGAIN = "Trying again…";
    public const string CONNECTION_ERROR_TRIED = "The online services could not start (tried {0} times). Please retry.";
    public const string RETRY_BUTTON = "Retry";
    public const string STATUS_CONNECTING = "Connecting to online services…";
    public const string STATUS_RETRYING = "Connection error. Retrying…";
    public const string STATUS_SIGNING_IN = "Signing in…";
    public const string STATUS_SYNCING = "Syncing your progress…";
    public const string PAYMENT_TITLE = "Confirm purchase";
    /// <summary>
    /// ShowPayment passes the product title as {0} and the price text as {1}, so swapping the
    /// numbers swaps them on the sheet.
    /// </summary>
    public const string PAYMENT_MESSAGE = "{0} for {1}\nPay later: delivered once it is settled.";
    /// <summary>
    /// Takes the same price text as PAYMENT_MESSAGE, so button and message show the same amount.
    /// </summary>
    public const string PAY_BUTTON = "Pay {0}";
    public const string PAY_LATER_BUTTON = "Pay later";
    public const string PAYMENT_DECLINE_BUTTON = "Decline";
    public const string CANCEL_BUTTON = "Cancel";
    public const string PAYMENT_PROCESSING = "Processing payment…";
    public const string PAYMENT_DECLINED = "Payment declined.";

    /// <summary>
    /// What the sign-in sheet says when the services ask the player to wait: the wait from Retry-After, in seconds up
    /// to two minutes and in whole minutes (rounded up) beyond, so the player never comes back too early.
    /// </summary>
    public static string TooManyAttempts(TimeSpan? wait)
    {
        // A Retry-After sent as a date becomes that date minus the current time, so a date already
        // past gives zero or less and gets the text without a number, as null does.
        if (wait is not { } left || left <= TimeSpan.Zero) return TOO_MANY_ATTEMPTS;
        // Rounds up, so 0.2 seconds counts as 1 and 120.5 as 121; after the check above the result
        // is at least 1.
        var seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds == 1) return TOO_MANY_ATTEMPTS_SECOND;
        if (seconds <= 120) return string.Format(System.Globalization.CultureInfo.InvariantCulture, TOO_MANY_ATTEMPTS_SECONDS, seconds);
        // Adding 59 before the integer division rounds up: 121 gives 180 / 60 = 3, 180 still gives
        // 3, and 181 gives 4. The smallest result is 3, so the plural fits.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, TOO_MANY_ATTEMPTS_MINUTES, (seconds + 59) / 60);
    }
}
