using NuvaroSDK;

namespace HostSdk;

/// <summary>
/// The signed-in guest becomes a named account through the SDK's sheet, on an SDK thread: the sheet asks for a name
/// and a password until the services take them or the player cancels, refusals staying on the sheet in words the player
/// can act on. The account and its token stay the same, so only the session's name and kind change, in memory and in
/// the session file. "GuestUpgradeResult" ends every run exactly once.
/// </summary>
internal sealed class GuestUpgrade(ServicesClient client, SessionFile sessionFile, SdkUi ui, Action<string, string> raise, Func<SdkSession, SdkSession, bool> replaceSession)
{
    public const string CANCELED = "CANCELED";
    public const string SIGNED_OUT = "SIGNED_OUT";

    public async Task RunAsync(SdkSession guest, CancellationToken cancel)
    {
        ui.ShowUpgrade();
        while (true)
        {
            var press = await ui.Presses.ReadAsync(cancel).ConfigureAwait(false);
            if (press.SheetId != SdkUi.UPGRADE_SHEET) continue;
            if (press.ButtonId == SdkUi.CANCEL)
            {
                End(Failed(CANCELED));
                return;
            }
            var name = press.Fields.GetValueOrDefault(SdkUi.NAME_FIELD, string.Empty).Trim();
            var password = press.Fields.GetValueOrDefault(SdkUi.PASSWORD_FIELD, string.Empty);
            if (name.Length == 0 || password.Length == 0)
            {
                ui.Error(SdkUi.UPGRADE_SHEET, name.Length == 0 ? SdkUi.NAME_FIELD : SdkUi.PASSWORD_FIELD, SdkTexts.NAME_AND_PASSWORD_NEEDED);
                continue;
            }
            var response = await client.UpgradeGuestAsync(guest.Token, name, password, cancel).ConfigureAwait(false);
            if (response.IsSuccess)
            {
                var named = guest with { DisplayName = response.Text("displayName"), IsGuest = false };
                // A sign-out while the request was out wins: the old session is not brought back.
                if (!replaceSession(guest, named))
                {
                    End(Failed(SIGNED_OUT));
                    return;
                }
                sessionFile.Write(named.Token, named.AccountId, isGuest: false);
                ui.Close(SdkUi.UPGRADE_SHEET);
                raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNED_IN"), ("userId", named.AccountId), ("guest", false)));
                raise(SdkEvents.GuestUpgradeResult, Payload.Of(("ok", true), ("userId", named.AccountId), ("displayName", named.DisplayName)));
                return;
            }
            if (response.Status == 401)
            {
                End(Failed("SESSION_INVALID"));
                return;
            }
            ui.Error(SdkUi.UPGRADE_SHEET, SdkBootstrap.ProblemField(response), SdkBootstrap.SignInProblem(response));
        }
    }

    private static string Failed(string code) => Payload.Of(("ok", false), ("errorCode", code));

    private void End(string result)
    {
        ui.Close(SdkUi.UPGRADE_SHEET);
        raise(SdkEvents.GuestUpgradeResult, result);
    }
}
