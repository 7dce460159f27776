using System.Collections;
using Corvane.Game.Settings;
using Corvane.Modules.UI.Messages;
using Ludix.Diagnostics;
using Ludix.Timing;

namespace NuvaroSDK.Host;

/// <summary>
/// The sign-out of one running game, behind <see cref="HostAccountService"/>: the last upload it waits for, the number
/// of the sign-out under way, and the steps from the request to the restart. A cold start ends it with
/// <see cref="Forget"/>, so that a wait or a question of the old game answers nothing. Main thread only.
/// </summary>
public sealed class SignOutFlow
{
    private int attempt;
    private SignOutQuestion question;

    /// <summary>Set for the length of a sign-out; cleared on every path that gives control back to the player.</summary>
    public bool IsLoggingOut { get; internal set; }

    /// <summary>The last upload the sign-out waits for.</summary>
    private CloudUploadWatch? Upload { get; set; }

    /// <summary>True while the sign-out waits for its last upload.</summary>
    public bool IsWaitingForUpload => Upload is { Outcome: CloudUploadOutcome.Waiting };

    /// <summary>Starts a sign-out that asks the player <paramref name="ask"/>; a second request while one runs is ignored.</summary>
    public void RequestLogout(SignOutQuestion ask = SignOutQuestion.WhenUnconfirmed)
    {
        if (IsLoggingOut) return;
        IsLoggingOut = true;
        question = ask;
        var current = ++attempt;
        HostDiagnostics.LogSanitized("info", "host_logout_started", HostFields.Of("result", "requested"));

        // This frame's marks and one more reason go out while the gate is still open; after that nothing new starts.
        var watch = new CloudUploadWatch();
        Upload = watch;
        if (CloudGate.IsOpen)
        {
            HostCloudMarks.Flush();
            CloudGate.RequestBusinessSave(HostAccountService.LOGOUT_REASON);
            // A request the SDK refused fails the gate at once: no answer is coming.
            if (!CloudGate.IsOpen) watch.Fail(CloudGate.IsFailed ? "CLOUD_SAVE_REQUEST_FAILED" : HostAccountService.CLOUD_CLOSED_CODE);
        }
        else
        {
            watch.Fail(HostAccountService.CLOUD_CLOSED_CODE);
        }
        CloudGate.SuspendForLogout();

        if (watch.Outcome == CloudUploadOutcome.Failed || question == SignOutQuestion.Answered)
        {
            // The player who already agreed to lose what is not saved has nothing to wait for.
            AskBeforeLosingProgress(current);
            return;
        }
        HostLifecycle.EnsureExists().StartRoutine(WaitForUpload(current));
    }

    /// <summary>Every cloud state the SDK reports, from the event router.</summary>
    public void OnCloudState(string? state, string? errorCode) => Upload?.Observe(state, errorCode);

    /// <summary>Ends the sign-out under way without going on: its wait and its question answer nothing any more.</summary>
    public void Forget()
    {
        IsLoggingOut = false;
        Upload = null;
        attempt = 0;
    }

    private IEnumerator WaitForUpload(int current)
    {
        var deadline = Time.RealtimeSinceStartup + HostAccountService.UPLOAD_WAIT_SECONDS;
        while (IsCurrent(current) && Upload!.Outcome == CloudUploadOutcome.Waiting && Time.RealtimeSinceStartup < deadline) yield return null;
        if (!IsCurrent(current)) yield break;
        if (Upload!.Outcome == CloudUploadOutcome.Uploaded)
        {
            Upload = null;
            if (question == SignOutQuestion.Always) Ask(current, UISignOutQuestionPopUp.Show);
            else SignOut();
            yield break;
        }
        Upload.Fail(HostAccountService.UPLOAD_TIMEOUT_CODE);
        AskBeforeLosingProgress(current);
    }

    private void AskBeforeLosingProgress(int current)
    {
        if (question == SignOutQuestion.Answered)
        {
            Upload = null;
            SignOut();
            return;
        }
        HostDiagnostics.LogSanitized("warn", "host_logout_upload_unconfirmed", HostFields.Of("result", "failed", "error_code", Upload?.ErrorCode ?? string.Empty));
        Upload = null;
        Ask(current, UISignOutConfirmPopUp.Show);
    }

    /// <summary>The sign-out's one question: its answer goes on or gives everything back.</summary>
    private void Ask(int current, Action<Corvane.Callbacks.SimpleBoolCallback> show)
    {
        try
        {
            show(confirmed =>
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

    private void StaySignedIn()
    {
        CloudGate.RestoreAfterFailedLogout();
        IsLoggingOut = false;
        HostDiagnostics.LogSanitized("info", "host_logout_cancelled", HostFields.Of("result", "cancelled"));
    }

    private void SignOut()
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

    private void FinishSignedOut()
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
            // The reset above ended this game's sign-out; the new game's stays set until the process ends.
            HostAccountService.MarkSigningOutUntilExit();
            HostDiagnostics.LogSanitized("info", "host_logout_restart_scheduled", HostFields.Of("result", "requested"));
            return;
        }
        HostResetCoordinator.RebuildInProcess("logout_restart_unavailable");
    }

    private void RefusedBySdk()
    {
        CloudGate.RestoreAfterFailedLogout();
        IsLoggingOut = false;
        try
        {
            if (SystemMessage.Instance == null) Log.Info("[NuvaroSDK][Host] " + HostAccountService.SIGN_OUT_FAILED_MESSAGE);
            else SystemMessage.ShowMessage(HostAccountService.SIGN_OUT_FAILED_MESSAGE, SystemMessage.DEFAULT_DURATION);
        }
        catch (Exception)
        {
            Log.Info("[NuvaroSDK][Host] " + HostAccountService.SIGN_OUT_FAILED_MESSAGE);
        }
        HostDiagnostics.LogSanitized("warn", "host_logout_signout_false", HostFields.Of("result", "failed", "error_code", "SIGNOUT_FALSE"));
        if (!HostAccountData.IsSignedIn()) HostResetCoordinator.RebuildInProcess("signout_false_signed_out");
    }

    private bool IsCurrent(int current) => IsLoggingOut && attempt == current;
}
