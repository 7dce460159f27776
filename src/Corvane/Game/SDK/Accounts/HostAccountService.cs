using System.Collections;
using Corvane.Game.Settings;
using Corvane.Modules.UI.Messages;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>
/// Signs the player out from the settings page. The latest progress goes to the cloud first: the SDK is asked for an
/// upload and the sign-out waits, a few seconds at most and without holding frames, for the cloud to report it idle.
/// When it does not (an error, no answer, a cloud that never synced in this start) the player is asked before the
/// local progress of this account is dropped; staying signed in gives the cloud gate back as it was. A completed
/// sign-out clears the account's data from the local save and restarts the game, in this process when the platform
/// cannot relaunch it. Main thread only.
/// </summary>
public static class HostAccountService
{
    public const string SIGN_OUT_FAILED_MESSAGE = "Sign out failed. Please retry.";
    public const string LOGOUT_REASON = "logout";

    /// <summary>Real seconds the sign-out waits for the last upload before it asks the player.</summary>
    public const float UPLOAD_WAIT_SECONDS = 5f;

    /// <summary>The failure code logged when the cloud gave no answer in time.</summary>
    public const string UPLOAD_TIMEOUT_CODE = "CLOUD_UPLOAD_TIMEOUT";

    /// <summary>The failure code logged when the cloud had not synced in this start, so nothing could be uploaded.</summary>
    public const string CLOUD_CLOSED_CODE = "CLOUD_NOT_SYNCED";

    /// <summary>Set for the length of a sign-out; cleared on every path that gives control back to the player.</summary>
    public static bool IsLoggingOut
    {
        get => OnlineRuntime.Peek()?.IsLoggingOut ?? false;
        private set => OnlineRuntime.Current.IsLoggingOut = value;
    }

    // The last upload the sign-out waits for, and the number of the sign-out it belongs to.
    private static CloudUploadWatch? Upload
    {
        get => OnlineRuntime.Peek()?.LogoutUpload;
        set => OnlineRuntime.Current.LogoutUpload = value;
    }

    private static int Attempt => OnlineRuntime.Peek()?.LogoutAttempt ?? 0;

    /// <summary>The online start is ready, someone is signed in and no sign-out is running.</summary>
    public static bool CanLogout => NuvaroSdkBootstrap.IsReady && HostAccountData.IsSignedIn() && !IsLoggingOut;

    /// <summary>True while the sign-out waits for its last upload.</summary>
    public static bool IsWaitingForUpload => Upload is { Outcome: CloudUploadOutcome.Waiting };

    /// <summary>Starts a sign-out; a second request while one runs is ignored.</summary>
    public static void RequestLogout()
    {
        if (IsLoggingOut) return;
        IsLoggingOut = true;
        var current = ++OnlineRuntime.Current.LogoutAttempt;
        HostDiagnostics.LogSanitized("info", "host_logout_started", HostFields.Of("result", "requested"));

        // This frame's marks and one more reason go out while the gate is still open; after that nothing new starts.
        var watch = new CloudUploadWatch();
        Upload = watch;
        if (CloudGate.IsOpen)
        {
            HostCloudMarks.Flush();
            CloudGate.RequestBusinessSave(LOGOUT_REASON);
            // A request the SDK refused fails the gate at once: no answer is coming.
            if (!CloudGate.IsOpen) watch.Fail(CloudGate.IsFailed ? "CLOUD_SAVE_REQUEST_FAILED" : CLOUD_CLOSED_CODE);
        }
        else
        {
            watch.Fail(CLOUD_CLOSED_CODE);
        }
        CloudGate.SuspendForLogout();

        if (watch.Outcome == CloudUploadOutcome.Failed)
        {
            AskBeforeLosingProgress(current);
            return;
        }
        HostLifecycle.EnsureExists().StartRoutine(WaitForUpload(current));
    }

    /// <summary>Every cloud state the SDK reports, from the event router.</summary>
    public static void OnCloudState(string? state, string? errorCode) => Upload?.Observe(state, errorCode);

    public static void ResetForColdStart()
    {
        var online = OnlineRuntime.Peek();
        if (online == null) return;
        online.IsLoggingOut = false;
        online.LogoutUpload = null;
        online.LogoutAttempt = 0;
    }

    /// <summary>The sign-out's wait follows every cloud state; the sign-in state is reported.</summary>
    internal static void AddEventRoutes(SdkEventTable events)
    {
        events.On(SdkEvents.CloudSyncStateChanged, CloudSyncStatePayload.Read, static state => OnCloudState(state.State, state.ErrorCode));
        events.On(SdkEvents.LoginStateChanged, LoginStatePayload.Read, static login => HostDiagnostics.Track("host_login_state",
            HostFields.Of("phase", "login", "state", login.State, "error_code", login.StartupFailure)));
    }

    private static IEnumerator WaitForUpload(int current)
    {
        var deadline = Time.RealtimeSinceStartup + UPLOAD_WAIT_SECONDS;
        while (IsCurrent(current) && Upload!.Outcome == CloudUploadOutcome.Waiting && Time.RealtimeSinceStartup < deadline) yield return null;
        if (!IsCurrent(current)) yield break;
        if (Upload!.Outcome == CloudUploadOutcome.Uploaded)
        {
            Upload = null;
            SignOut();
            yield break;
        }
        Upload.Fail(UPLOAD_TIMEOUT_CODE);
        AskBeforeLosingProgress(current);
    }

    private static void AskBeforeLosingProgress(int current)
    {
        HostDiagnostics.LogSanitized("warn", "host_logout_upload_unconfirmed", HostFields.Of("result", "failed", "error_code", Upload?.ErrorCode ?? string.Empty));
        Upload = null;
        try
        {
            UISignOutConfirmPopUp.Show(confirmed =>
            {
                if (!IsCurrent(current)) return;
                if (confirmed) SignOut();
                else StaySignedIn();
            });
        }
        catch (Exception e)
        {
            // Without the question the player's progress is not dropped: the sign-out does not go on.
            HostDiagnostics.LogSanitized("error", "host_logout_confirm_failed", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            StaySignedIn();
        }
    }

    private static void StaySignedIn()
    {
        CloudGate.RestoreAfterFailedLogout();
        IsLoggingOut = false;
        HostDiagnostics.LogSanitized("info", "host_logout_cancelled", HostFields.Of("result", "cancelled"));
    }

    private static void SignOut()
    {
        bool signedOut;
        try
        {
            signedOut = NuvaroSdkLudix.SignOut();
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "signout_exception", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            signedOut = false;
        }
        if (signedOut) FinishSignedOut();
        else RefusedBySdk();
    }

    private static void FinishSignedOut()
    {
        if (!HostAccountData.ClearAccountDataAndSave())
        {
            // The signed-out account's data is still in memory and on disk: this process must not go on to another account.
            IsLoggingOut = false;
            HostResetCoordinator.BlockForManualRestart(HostResetCoordinator.ACCOUNT_CLEANUP_FAILED);
            HostDiagnostics.LogSanitized("error", "host_logout_cleanup_failed", HostFields.Of("result", "failed", "error_code", "ACCOUNT_CLEANUP_SAVE_FAILED"));
            return;
        }
        HostResetCoordinator.PrepareForRestart();
        bool restarting;
        try
        {
            restarting = NuvaroSdkLudix.RestartApplication();
        }
        catch (Exception e)
        {
            HostDiagnostics.LogSanitized("error", "restart_application_exception", HostFields.Of("result", "failed", "error_code", e.GetType().Name));
            restarting = false;
        }
        if (restarting)
        {
            // The reset above cleared the flag; it stays set until the process ends.
            IsLoggingOut = true;
            HostDiagnostics.LogSanitized("info", "host_logout_restart_scheduled", HostFields.Of("result", "requested"));
            return;
        }
        HostResetCoordinator.RebuildInProcess("logout_restart_unavailable");
    }

    private static void RefusedBySdk()
    {
        CloudGate.RestoreAfterFailedLogout();
        IsLoggingOut = false;
        try
        {
            if (SystemMessage.Instance == null) Log.Info("[NuvaroSDK][Host] " + SIGN_OUT_FAILED_MESSAGE);
            else SystemMessage.ShowMessage(SIGN_OUT_FAILED_MESSAGE, SystemMessage.DEFAULT_DURATION);
        }
        catch (Exception)
        {
            Log.Info("[NuvaroSDK][Host] " + SIGN_OUT_FAILED_MESSAGE);
        }
        HostDiagnostics.LogSanitized("warn", "host_logout_signout_false", HostFields.Of("result", "failed", "error_code", "SIGNOUT_FALSE"));
        if (!HostAccountData.IsSignedIn()) HostResetCoordinator.RebuildInProcess("signout_false_signed_out");
    }

    private static bool IsCurrent(int current) => IsLoggingOut && Attempt == current;
}
