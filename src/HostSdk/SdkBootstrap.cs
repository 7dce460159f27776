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
        session = await WithTermsAcceptedAsync(session, cancel).ConfigureAwait(false);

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
        session = await WithTermsAcceptedAsync(session, cancel).ConfigureAwait(false);
        await firstMerge(session, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The session once its terms are accepted. Declining them ends the session (nothing was played on it) and brings
    /// the player back to the sign-in choices, where any of them leads to the terms again.
    /// </summary>
    private async Task<SdkSession> WithTermsAcceptedAsync(SdkSession session, CancellationToken cancel)
    {
        while (!session.TermsAccepted)
        {
            raise(SdkEvents.TermsRequired, Payload.Of(("version", session.TermsVersion)));
            if (await AcceptTermsAsync(session, cancel).ConfigureAwait(false)) break;
            await client.RevokeAsync(session.Token, cancel).ConfigureAwait(false);
            sessionFile.Delete();
            setSession(null);
            raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNING_IN")));
            session = await SignInAsync(cancel, SdkTexts.TERMS_DECLINED).ConfigureAwait(false);
            sessionFile.Write(session.Token, session.AccountId, session.IsGuest);
            setSession(session);
            raise(SdkEvents.LoginStateChanged, Payload.Of(("state", "SIGNED_IN"), ("userId", session.AccountId), ("guest", session.IsGuest)));
        }
        return session;
    }

    private async Task<SdkSession> SignInAsync(CancellationToken cancel, string? message = null)
    {
        ui.ShowSignIn(message);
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
                ui.Error(SdkUi.SIGN_IN_SHEET, name.Length == 0 ? SdkUi.NAME_FIELD : SdkUi.PASSWORD_FIELD, SdkTexts.NAME_AND_PASSWORD_NEEDED);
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
            ui.Error(SdkUi.SIGN_IN_SHEET, ProblemField(response), SignInProblem(response));
        }
    }

    /// <summary>The field a refusal is about, so its words stand beside it; null for one about the whole try.</summary>
    internal static string? ProblemField(ServiceResponse response) => response.ErrorCode switch
    {
        "NAME_INVALID" or "NAME_TAKEN" => SdkUi.NAME_FIELD,
        "PASSWORD_INVALID" or "CREDENTIALS_INVALID" => SdkUi.PASSWORD_FIELD,
        _ => null,
    };

    /// <summary>The sheet's text for a refused sign-in, sign-up or guest: a wait the player can act on, else the server's words.</summary>
    internal static string SignInProblem(ServiceResponse response) =>
        response.Status == 429 ? SdkTexts.TooManyAttempts(response.RetryAfter)
        : response.IsTransportFailure || response.Message.Length == 0 ? SdkTexts.CONNECTION_FAILED
        : response.Message;

    /// <summary>
    /// Shows the services' words of the version to accept and waits for the player: true once accepted, false on
    /// Decline. Words that cannot be had are said to be missing rather than replaced by any the SDK carries.
    /// </summary>
    private async Task<bool> AcceptTermsAsync(SdkSession session, CancellationToken cancel)
    {
        var words = await UntilAnswered(c => client.TermsTextAsync(session.TermsVersion, c), cancel).ConfigureAwait(false);
        ui.ShowTerms(session.TermsVersion, words.IsSuccess
            ? SdkTexts.TERMS_HEADING + "\n\n" + words.Text("terms") + "\n\n" + SdkTexts.PRIVACY_HEADING + "\n\n" + words.Text("privacy")
            : SdkTexts.TERMS_TEXT_MISSING);
        while (true)
        {
            var press = await ui.Presses.ReadAsync(cancel).ConfigureAwait(false);
            if (press.SheetId != SdkUi.TERMS_SHEET) continue;
            if (press.ButtonId == SdkUi.DECLINE)
            {
                // The sheet stays up (its buttons busy) until the sign-in sheet replaces it, so the game never runs between.
                raise(SdkEvents.BootstrapExitRequested, Payload.Of(("reason", "terms_declined")));
                return false;
            }
            var response = await client.AcceptTermsAsync(session.Token, session.TermsVersion, cancel).ConfigureAwait(false);
            if (response.IsSuccess)
            {
                ui.Close(SdkUi.TERMS_SHEET);
                return true;
            }
            ui.Error(SdkUi.TERMS_SHEET, null, response.IsTransportFailure || response.Message.Length == 0 ? SdkTexts.CONNECTION_FAILED : response.Message);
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
