using Ludix.Overlay;
using NuvaroSDK;

namespace HostSdk;

/// <summary>
/// The SDK's start, on an SDK thread: reach the services (a retryable block while they are down), restore the stored
/// session or sign in through the sheet, have the current terms accepted, then the first cloud merge, and ready. Each
/// stage is announced with a progress event; network faults at any stage wait and try again rather than fail the start.
/// </summary>
internal sealed class SdkBootstrap(HostSdkOptions options, Func<ServicesAddress, ServicesClient> connect, SessionFile sessionFile, SdkUi ui, Action<string, string> raise, Action<SdkSession?> setSession, Func<SdkSession, CancellationToken, Task> firstMerge)
{
    /// <summary>The services' answer, and its error code, to a game older than the oldest they serve.</summary>
    public const int CLIENT_TOO_OLD_STATUS = 426;
    public const string CLIENT_TOO_OLD = "CLIENT_TOO_OLD";

    private ServicesClient client = null!;

    /// <summary>The start; false when it ended blocked for good (the game is too old for the services).</summary>
    public async Task<bool> RunAsync(CancellationToken cancel)
    {
        Progress("connect", 10);
        ui.Status(SdkTexts.STATUS_CONNECTING);
        client = connect(await ResolveAsync(cancel).ConfigureAwait(false));
        var health = await UntilAnswered(c => client.HealthAsync(c), cancel).ConfigureAwait(false);
        if (health.Status == CLIENT_TOO_OLD_STATUS)
        {
            // No try again helps: only a newer game is served. The game says so on its loading screen.
            ui.HideStatus();
            raise(SdkEvents.BootstrapBlocked, Payload.Of(("errorCode", CLIENT_TOO_OLD), ("retryable", false)));
            return false;
        }

        Progress("session", 30);
        var session = await RestoreAsync(cancel).ConfigureAwait(false);
        if (session == null)
        {
            raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNING_IN")));
            ui.HideStatus();
            session = await SignInAsync(cancel).ConfigureAwait(false);
            sessionFile.Write(session.Token, session.AccountId, session.IsGuest);
        }
        setSession(session);
        raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNED_IN"), ("userId", session.AccountId), ("guest", session.IsGuest)));

        Progress("terms", 60);
        if (!session.TermsAccepted)
        {
            raise(SdkEvents.TermsRequired, Payload.Of(("version", session.TermsVersion)));
            await AcceptTermsAsync(session, cancel).ConfigureAwait(false);
        }

        // The first merge of cloud and local data; a failed one is reported to the game and the start goes on.
        Progress("cloud", 85);
        ui.Status(SdkTexts.STATUS_SYNCING);
        await firstMerge(session, cancel).ConfigureAwait(false);

        Progress("ready", 100);
        ui.HideStatus();
        raise(SdkEvents.BootstrapReady, Payload.Of(("userId", session.AccountId), ("displayName", session.DisplayName)));
        return true;
    }

    /// <summary>
    /// The services' address; while they cannot be started, a retryable block and the Connection error sheet with Retry.
    /// A press shows the new try at work (for <see cref="HostSdkOptions.RetryFeedbackTime"/> at least, since a start that
    /// fails fails at once) and a failed one says how often it was tried.
    /// </summary>
    private async Task<ServicesAddress> ResolveAsync(CancellationToken cancel)
    {
        var tries = 0;
        var pressed = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var address = await options.Endpoint.ResolveAsync(cancel).ConfigureAwait(false);
            tries++;
            if (address != null)
            {
                if (tries > 1) ui.Close(SdkUi.CONNECTION_SHEET);
                return address;
            }
            if (tries == 1)
            {
                raise(SdkEvents.BootstrapBlocked, Payload.Of(("errorCode", "SERVICES_UNAVAILABLE"), ("retryable", true)));
                ui.HideStatus();
                ui.ShowConnectionError();
            }
            else
            {
                var left = options.RetryFeedbackTime - pressed.Elapsed;
                if (left > TimeSpan.Zero) await Task.Delay(left, cancel).ConfigureAwait(false);
                ui.Message(SdkUi.CONNECTION_SHEET, string.Format(System.Globalization.CultureInfo.InvariantCulture, SdkTexts.CONNECTION_ERROR_TRIED, tries));
            }
            SurfacePress press;
            do press = await ui.Presses.ReadAsync(cancel).ConfigureAwait(false);
            while (press.SheetId != SdkUi.CONNECTION_SHEET);
            ui.Working(SdkUi.CONNECTION_SHEET, SdkTexts.CONNECTION_TRYING_AGAIN);
            pressed.Restart();
        }
    }

    private void Progress(string stage, int progress) => raise(SdkEvents.BootstrapProgress, Payload.Of(("stage", stage), ("progress", progress)));

    private async Task<SdkSession?> RestoreAsync(CancellationToken cancel)
    {
        var stored = sessionFile.Read();
        if (stored == null) return null;
        ui.Status(SdkTexts.STATUS_SIGNING_IN);
        var response = await UntilAnswered(c => client.SessionAsync(stored.Value.Token, c), cancel).ConfigureAwait(false);
        if (response.IsSuccess) return SdkSession.From(response, stored.Value.Token);
        // Expired, revoked or unknown: forget it and ask the player again.
        sessionFile.Delete();
        return null;
    }

    /// <summary>Signs in again after a sign-out (the game asked for the interactive login): the sheet, then the stored session.</summary>
    public async Task SignInAgainAsync(CancellationToken cancel)
    {
        raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNING_IN")));
        var session = await SignInAsync(cancel).ConfigureAwait(false);
        sessionFile.Write(session.Token, session.AccountId, session.IsGuest);
        setSession(session);
        raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNED_IN"), ("userId", session.AccountId), ("guest", session.IsGuest)));
        if (!session.TermsAccepted)
        {
            raise(SdkEvents.TermsRequired, Payload.Of(("version", session.TermsVersion)));
            await AcceptTermsAsync(session, cancel).ConfigureAwait(false);
        }
        await firstMerge(session, cancel).ConfigureAwait(false);
    }

    private async Task<SdkSession> SignInAsync(CancellationToken cancel)
    {
        ui.ShowSignIn();
        while (true)
        {
            var press = await ui.Presses.ReadAsync(cancel).ConfigureAwait(false);
            if (press.SheetId != SdkUi.SIGN_IN_SHEET) continue;
            var name = press.Fields.GetValueOrDefault(SdkUi.NAME_FIELD, string.Empty).Trim();
            var password = press.Fields.GetValueOrDefault(SdkUi.PASSWORD_FIELD, string.Empty);
            ServiceResponse response;
            if (press.ButtonId == SdkUi.GUEST)
            {
                response = await client.GuestAsync(cancel).ConfigureAwait(false);
            }
            else if (name.Length == 0 || password.Length == 0)
            {
                ui.Message(SdkUi.SIGN_IN_SHEET, SdkTexts.NAME_AND_PASSWORD_NEEDED);
                continue;
            }
            else
            {
                response = press.ButtonId == SdkUi.CREATE
                    ? await client.CreateAccountAsync(name, password, cancel).ConfigureAwait(false)
                    : await client.SignInAsync(name, password, cancel).ConfigureAwait(false);
            }
            if (response.IsSuccess)
            {
                ui.Close(SdkUi.SIGN_IN_SHEET);
                return SdkSession.From(response, response.Text("token"));
            }
            ui.Message(SdkUi.SIGN_IN_SHEET, SignInProblem(response));
        }
    }

    /// <summary>The sheet's text for a refused sign-in, sign-up or guest: a wait the player can act on, else the server's words.</summary>
    internal static string SignInProblem(ServiceResponse response) =>
        response.Status == 429 ? SdkTexts.TooManyAttempts(response.RetryAfter)
        : response.IsTransportFailure || response.Message.Length == 0 ? SdkTexts.CONNECTION_FAILED
        : response.Message;

    private async Task AcceptTermsAsync(SdkSession session, CancellationToken cancel)
    {
        ui.ShowTerms(session.TermsVersion);
        while (true)
        {
            var press = await ui.Presses.ReadAsync(cancel).ConfigureAwait(false);
            if (press.SheetId != SdkUi.TERMS_SHEET) continue;
            if (press.ButtonId == SdkUi.DECLINE)
            {
                raise(SdkEvents.BootstrapExitRequested, Payload.Of(("reason", "terms_declined")));
                ui.Message(SdkUi.TERMS_SHEET, SdkTexts.TERMS_NEEDED);
                continue;
            }
            var response = await client.AcceptTermsAsync(session.Token, session.TermsVersion, cancel).ConfigureAwait(false);
            if (response.IsSuccess)
            {
                ui.Close(SdkUi.TERMS_SHEET);
                return;
            }
            ui.Message(SdkUi.TERMS_SHEET, response.IsTransportFailure || response.Message.Length == 0 ? SdkTexts.CONNECTION_FAILED : response.Message);
        }
    }

    /// <summary>
    /// Calls until the services answer at all (any status). While they cannot be reached the game is told once per
    /// outage that the start is blocked but retryable, and the wait between tries doubles up to its maximum.
    /// </summary>
    private async Task<ServiceResponse> UntilAnswered(Func<CancellationToken, Task<ServiceResponse>> call, CancellationToken cancel)
    {
        var delay = options.RetryDelay;
        var blocked = false;
        while (true)
        {
            var response = await call(cancel).ConfigureAwait(false);
            if (!response.IsTransportFailure && response.Status < 500) return response;
            if (!blocked)
            {
                blocked = true;
                raise(SdkEvents.BootstrapBlocked, Payload.Of(("errorCode", "NETWORK_UNAVAILABLE"), ("retryable", true)));
                ui.Status(SdkTexts.STATUS_RETRYING);
            }
            await Task.Delay(delay, cancel).ConfigureAwait(false);
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaximumRetryDelay.Ticks));
        }
    }
}
