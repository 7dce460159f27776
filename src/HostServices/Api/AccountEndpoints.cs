using System.Security.Claims;
using System.Text.RegularExpressions;
using HostServices.Data;
using HostServices.Security;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>Creating accounts, signing in (named or as a guest), reading and ending the current session.</summary>
internal static partial class AccountEndpoints
{
    /// <summary>
    /// In bytes; ReadObjectAsync answers 413 for a larger body before any JSON is parsed.
    /// </summary>
    private const int BODY_LIMIT = 4096;
    private const int MINIMUM_PASSWORD = 8;
    /// <summary>
    /// Sign-in applies the same maximum, so raising it here keeps both routes in step.
    /// </summary>
    private const int MAXIMUM_PASSWORD = 128;

    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
        v1.MapPost("/accounts", async (HttpRequest request, AccountStore accounts, PasswordHasher passwords, [AsParameters] NewSession session, CancellationToken cancel) =>
        {
            var (name, password, error) = await ReadNewCredentialsAsync(request, cancel);
            if (error != null) return error;
            var (salt, hash) = await passwords.HashAsync(password!, cancel);
            if (!accounts.TryCreate(name!, salt, hash, passwords.Iterations, out var accountId)) return NameTaken();
            log.LogInformation("account created {AccountId}", accountId);
            return SessionResult(session, accountId, name, isGuest: false, StatusCodes.Status201Created);
        }).AllowAnonymous().RequireRateLimiting(RequestLimits.ACCOUNTS);

        v1.MapPost("/sessions", async (HttpContext http, AccountStore accounts, PasswordHasher passwords, SignInThrottle signIns, [AsParameters] NewSession session, CancellationToken cancel) =>
        {
            var (body, error) = await ApiRequest.ReadObjectAsync(http.Request, BODY_LIMIT, cancel);
            if (error != null) return error;
            var name = ApiRequest.String(body, "name")?.Trim() ?? string.Empty;
            var password = ApiRequest.String(body, "password") ?? string.Empty;
            var checkable = NameRule().IsMatch(name) && password.Length <= MAXIMUM_PASSWORD;
            var throttle = session.Options.Value.Throttle;
            var counted = CountedKeys(throttle, checkable ? name : null, SourceAddress.Of(http));
            // Every attempt takes its turn, counted as a failure, before any password work: a blocked name or address is
            // refused unchecked, and attempts sent together cannot all pass before the first of them is counted.
            var wait = signIns.TakeTurns(counted, out var turns);
            if (wait > TimeSpan.Zero)
            {
                log.LogInformation("sign-in delayed");
                return ApiRequest.TooManyAttempts(wait, "Too many failed sign-ins; try again in {wait}.");
            }
            var account = checkable ? accounts.FindByName(name) : null;
            var valid = false;
            if (account is { IsGuest: false, Salt: not null, Hash: not null })
            {
                valid = await passwords.VerifyAsync(password, account.Salt, account.Hash, account.Iterations, cancel);
            }
            else if (checkable)
            {
                await passwords.VerifyNothingAsync(password, cancel);
            }
            if (!valid)
            {
                if (turns.Count > 0) signIns.ForgetQuietCounts();
                // One answer for an unknown name and a wrong password, so the endpoint does not tell which names exist.
                log.LogInformation("sign-in refused");
                return ApiRequest.Error(StatusCodes.Status401Unauthorized, "CREDENTIALS_INVALID", "The name or the password is wrong.");
            }
            // The player is who they said: their name starts over. The address only gets this turn back, or one account
            // of the guesser's own would wipe the count of every name they tried.
            foreach (var turn in turns)
            {
                if (turn.Key == NameKey(name)) signIns.Succeeded(turn.Key);
                else signIns.GiveBack(turn);
            }
            log.LogInformation("signed in {AccountId}", account!.Id);
            return SessionResult(session, account.Id, account.Name, isGuest: false, StatusCodes.Status200OK);
        }).AllowAnonymous();

        v1.MapPost("/guests", (AccountStore accounts, [AsParameters] NewSession session) =>
        {
            var accountId = accounts.CreateGuest();
            log.LogInformation("guest created {AccountId}", accountId);
            return SessionResult(session, accountId, null, isGuest: true, StatusCodes.Status201Created);
        }).AllowAnonymous().RequireRateLimiting(RequestLimits.GUESTS);

        // The signed-in guest takes a name and a password and keeps its account id, and with it everything the account
        // has. Its sessions stay valid: the token was already the whole authority over the account, and a password adds
        // a way in, not more power, so the device playing now goes on without swapping the token under its own uploads.
        // The account comes from the session alone; an account id in the body is never read.
        v1.MapPost("/account/upgrade", async (HttpRequest request, ClaimsPrincipal user, AccountStore accounts, PasswordHasher passwords, [AsParameters] NewSession session, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (name, password, error) = await ReadNewCredentialsAsync(request, cancel);
            if (error != null) return error;
            // A named account is refused before any password work.
            if (accounts.FindById(accountId) is { IsGuest: false }) return AlreadyNamed();
            var (salt, hash) = await passwords.HashAsync(password!, cancel);
            switch (accounts.TryName(accountId, name!, salt, hash, passwords.Iterations))
            {
                case NamingOutcome.Named:
                    log.LogInformation("guest named {AccountId}", accountId);
                    return Results.Json(Describe(session, accountId, name, isGuest: false));
                case NamingOutcome.NameTaken:
                    return NameTaken();
                case NamingOutcome.AlreadyNamed:
                    return AlreadyNamed();
                default:
                    return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session's account no longer exists.");
            }
        }).RequireRateLimiting(RequestLimits.ACCOUNTS);

        v1.MapGet("/session", (ClaimsPrincipal user, AccountStore accounts, [AsParameters] NewSession session) =>
        {
            var account = accounts.FindById(user.AccountId());
            if (account == null) return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session's account no longer exists.");
            return Results.Json(Describe(session, account.Id, account.Name, account.IsGuest));
        });

        // Its own check, not the session handler's: ending a session that is not live has its own answer.
        v1.MapDelete("/session", (HttpRequest request, SessionStore sessions) =>
        {
            var token = SessionAuthentication.BearerToken(request);
            if (token == null || !sessions.Revoke(token)) return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "No live session to end.");
            log.LogInformation("session revoked");
            return Results.NoContent();
        }).AllowAnonymous();
    }

    /// <summary>The name and the password of a new named account from the body, by the rules of sign-up, or the error to answer.</summary>
    private static async Task<(string? Name, string? Password, IResult? Error)> ReadNewCredentialsAsync(HttpRequest request, CancellationToken cancel)
    {
        var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
        if (error != null) return (null, null, error);
        var name = ApiRequest.String(body, "name")?.Trim();
        var password = ApiRequest.String(body, "password");
        if (name == null || !NameRule().IsMatch(name)) return (null, null, ApiRequest.Error(400, "NAME_INVALID", "A name has 3 to 24 letters, digits, '_', '-' or '.'."));
        if (password == null || password.Length < MINIMUM_PASSWORD || password.Length > MAXIMUM_PASSWORD)
        {
            return (null, null, ApiRequest.Error(400, "PASSWORD_INVALID", $"A password has {MINIMUM_PASSWORD} to {MAXIMUM_PASSWORD} characters."));
        }
        return (name, password, null);
    }

    private static IResult NameTaken() => ApiRequest.Error(StatusCodes.Status409Conflict, "NAME_TAKEN", "That name is already taken.");

    private static IResult AlreadyNamed() =>
        ApiRequest.Error(StatusCodes.Status409Conflict, "ALREADY_NAMED", "This account already has a name; only a guest account can be given one.");

    /// <summary>The counts a failed sign-in adds to, each with its free failures; a limit that is off counts nothing.</summary>
    private static List<(string Key, int Free)> CountedKeys(HostThrottleOptions throttle, string? name, string address)
    {
        var keys = new List<(string, int)>(2);
        if (name != null && throttle.FreeFailuresPerName is { } perName) keys.Add((NameKey(name), perName));
        if (throttle.FreeFailuresPerAddress is { } perAddress) keys.Add(("address:" + address, perAddress));
        return keys;
    }

    private static string NameKey(string name) => "name:" + name.ToLowerInvariant();

    private static IResult SessionResult(NewSession services, string accountId, string? name, bool isGuest, int status)
    {
        var (token, expires) = services.Sessions.Issue(accountId);
        var description = Describe(services, accountId, name, isGuest);
        return Results.Json(new
        {
            description.accountId,
            description.displayName,
            description.isGuest,
            description.termsVersion,
            description.termsAccepted,
            token,
            expiresAtMs = expires,
        }, statusCode: status);
    }

    private static SessionDescription Describe(NewSession services, string accountId, string? name, bool isGuest)
    {
        var terms = services.Options.Value.TermsVersion;
        return new(accountId, name ?? "Guest", isGuest, terms, services.Terms.IsAccepted(accountId, terms));
    }

    /// <summary>What answering with a session takes: issuing it and describing it.</summary>
    internal readonly record struct NewSession(SessionStore Sessions, TermsStore Terms, IOptions<HostServerOptions> Options);

    /// <summary>
    /// Callers trim first, which matters because '$' also matches before a final line break. Only
    /// ASCII letters and digits pass.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{3,24}$")]
    private static partial Regex NameRule();
}
