using Corvane.Modules.UI.Messages;
using Ludix.Diagnostics;

namespace NuvaroSDK.Host;

/// <summary>
/// Signs the player out from the settings page. The latest progress goes to the cloud first: the SDK is asked for an
/// upload and the sign-out waits, a few seconds at most and without holding frames, for the cloud to report it idle.
/// When it does not (an error, no answer, a cloud that never synced in this start) the player is asked before the
/// local progress of this account is dropped; staying signed in gives the cloud gate back as it was. A completed
/// sign-out clears the account's data from the local save and restarts the game, in this process when the platform
/// cannot relaunch it (the running game's <see cref="SignOutFlow"/>). Main thread only.
/// </summary>
public static class HostAccountService
{
    public const string SIGN_OUT_FAILED_MESSAGE = "Sign out failed. Please retry.";
    public const string LOGOUT_REASON = "logout";

    /// <summary>What the player reads once their guest account has a name ({0}).</summary>
    public const string PROGRESS_SAVED_MESSAGE = "Progress saved. You are signed in as {0}.";

    /// <summary>Real seconds the sign-out waits for the last upload before it asks the player.</summary>
    public const float UPLOAD_WAIT_SECONDS = 5f;

    /// <summary>The failure code logged when the cloud gave no answer in time.</summary>
    public const string UPLOAD_TIMEOUT_CODE = "CLOUD_UPLOAD_TIMEOUT";

    /// <summary>The failure code logged when the cloud had not synced in this start, so nothing could be uploaded.</summary>
    public const string CLOUD_CLOSED_CODE = "CLOUD_NOT_SYNCED";

    /// <summary>Set for the length of a sign-out; cleared on every path that gives control back to the player.</summary>
    public static bool IsLoggingOut => OnlineRuntime.Peek()?.SignOut.IsLoggingOut ?? false;

    /// <summary>The online start is ready, someone is signed in and no sign-out is running.</summary>
    public static bool CanLogout => NuvaroSdkBootstrap.IsReady && HostAccountData.IsSignedIn() && !IsLoggingOut;

    /// <summary>True while the sign-out waits for its last upload.</summary>
    public static bool IsWaitingForUpload => OnlineRuntime.Peek()?.SignOut.IsWaitingForUpload ?? false;

    private static SignOutFlow Flow => OnlineRuntime.Current.SignOut;

    /// <summary>Starts a sign-out that asks the player <paramref name="ask"/>; a second request while one runs is ignored.</summary>
    public static void RequestLogout(SignOutQuestion ask = SignOutQuestion.WhenUnconfirmed) => Flow.RequestLogout(ask);

    /// <summary>Every cloud state the SDK reports, from the event router.</summary>
    public static void OnCloudState(string? state, string? errorCode) => OnlineRuntime.Peek()?.SignOut.OnCloudState(state, errorCode);

    /// <summary>A guest that took a name is told so; a refusal was already told on the SDK's sheet, and a cancel needs no words.</summary>
    private static void OnGuestUpgraded(GuestUpgradePayload result)
    {
        HostDiagnostics.LogSanitized(result.Ok ? "info" : "warn", "host_guest_upgrade", HostFields.Of("result", result.Ok ? "named" : "failed", "error_code", result.ErrorCode));
        if (!result.Ok) return;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, PROGRESS_SAVED_MESSAGE, result.DisplayName);
        if (SystemMessage.Instance == null) Log.Info("[NuvaroSDK][Host] " + text);
        else SystemMessage.ShowMessage(text, SystemMessage.DEFAULT_DURATION);
    }

    public static void ResetForColdStart() => OnlineRuntime.Peek()?.SignOut.Forget();

    /// <summary>A restart the platform scheduled: the game in this process stays signing out until the process ends.</summary>
    internal static void MarkSigningOutUntilExit() => Flow.IsLoggingOut = true;

    /// <summary>The sign-out's wait follows every cloud state; the sign-in state is reported.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.On(SdkEvents.CloudSyncStateChanged, CloudSyncStatePayload.Read, static state => OnCloudState(state.State, state.ErrorCode));
        events.On(SdkEvents.GuestUpgradeResult, GuestUpgradePayload.Read, static result => OnGuestUpgraded(result));
        events.On(SdkEvents.LoginStateChanged, LoginStatePayload.Read, static login => HostDiagnostics.Track("host_login_state",
            HostFields.Of("phase", "login", "state", login.State, "error_code", login.StartupFailure)));
    }
}
