using System.Text.RegularExpressions;
using HostServices.Data;

namespace HostServices.Api;

/// <summary>Creating accounts, signing in (named or as a guest), reading and ending the current session.</summary>
internal static partial class AccountEndpoints
{
    private const int BODY_LIMIT = 4096;
    private const int MINIMUM_PASSWORD = 8;
    private const int MAXIMUM_PASSWORD = 128;

    public static void Map(WebApplication app, HostServiceContext context)
    {
        var log = app.Logger;
        app.MapPost("/v1/accounts", async (HttpRequest request, CancellationToken cancel) =>
        {
            var (name, password, error) = await ReadNewCredentialsAsync(request, cancel);
            if (error != null) return error;
            var (salt, hash) = await context.Passwords.HashAsync(password!, cancel);
            if (!context.Accounts.TryCreate(name!, salt, hash, context.Passwords.Iterations, out var accountId)) return NameTaken();
            log.LogInformation("account created {AccountId}", accountId);
            return SessionResult(context, accountId, name, isGuest: false, StatusCodes.Status201Created);
        }).LimitedBy(CreationLimits.ACCOUNTS, context.Options.Throttle.AccountCreationBurst);

        app.MapPost("/v1/sessions", async (HttpContext http, CancellationToken cancel) =>
        {
            var (body, error) = await ApiRequest.ReadObjectAsync(http.Request, BODY_LIMIT, cancel);
            if (error != null) return error;
            var name = ApiRequest.String(body, "name")?.Trim() ?? string.Empty;
            var password = ApiRequest.String(body, "password") ?? string.Empty;
            var checkable = NameRule().IsMatch(name) && password.Length <= MAXIMUM_PASSWORD;
            var counted = CountedKeys(context.Options.Throttle, checkable ? name : null, SourceAddress.Of(http));
            // Every attempt takes its turn, counted as a failure, before any password work: a blocked name or address is
            // refused unchecked, and attempts sent together cannot all pass before the first of them is counted.
            var wait = context.SignIns.TakeTurns(counted, out var turns);
            if (wait > TimeSpan.Zero)
            {
                log.LogInformation("sign-in delayed");
                return ApiRequest.TooManyAttempts(wait, "Too many failed sign-ins; try again in {wait}.");
            }
            var account = checkable ? context.Accounts.FindByName(name) : null;
            var valid = false;
            if (account is { IsGuest: false, Salt: not null, Hash: not null })
            {
                valid = await context.Passwords.VerifyAsync(password, account.Salt, account.Hash, account.Iterations, cancel);
            }
            else if (checkable)
            {
                await context.Passwords.VerifyNothingAsync(password, cancel);
            }
            if (!valid)
            {
                if (turns.Count > 0) context.SignIns.ForgetQuietCounts();
                // One answer for an unknown name and a wrong password, so the endpoint does not tell which names exist.
                log.LogInformation("sign-in refused");
                return ApiRequest.Error(StatusCodes.Status401Unauthorized, "CREDENTIALS_INVALID", "The name or the password is wrong.");
            }
            // The player is who they said: their name starts over. The address only gets this turn back, or one account
            // of the guesser's own would wipe the count of every name they tried.
            foreach (var turn in turns)
            {
                if (turn.Key == NameKey(name)) context.SignIns.Succeeded(turn.Key);
                else context.SignIns.GiveBack(turn);
            }
            log.LogInformation("signed in {AccountId}", account!.Id);
            return SessionResult(context, account.Id, account.Name, isGuest: false, StatusCodes.Status200OK);
        });

        app.MapPost("/v1/guests", () =>
        {
            var accountId = context.Accounts.CreateGuest();
            log.LogInformation("guest created {AccountId}", accountId);
            return SessionResult(context, accountId, null, isGuest: true, StatusCodes.Status201Created);
        }).LimitedBy(CreationLimits.GUESTS, context.Options.Throttle.GuestCreationBurst);

        // The signed-in guest takes a name and a password and keeps its account id, and with it everything the account
        // has. Its sessions stay valid: the token was already the whole authority over the account, and a password adds
        // a way in, not more power, so the device playing now goes on without swapping the token under its own uploads.
        // The account comes from the session alone; an account id in the body is never read.
        app.MapPost("/v1/account/upgrade", async (HttpRequest request, CancellationToken cancel) =>
        {
            var accountId = SessionAuth.Account(context, request, out var unauthorized);
            if (accountId == null) return unauthorized!;
            var (name, password, error) = await ReadNewCredentialsAsync(request, cancel);
            if (error != null) return error;
            // A named account is refused before any password work.
            if (context.Accounts.FindById(accountId) is { IsGuest: false }) return AlreadyNamed();
            var (salt, hash) = await context.Passwords.HashAsync(password!, cancel);
            switch (context.Accounts.TryName(accountId, name!, salt, hash, context.Passwords.Iterations))
            {
                case NamingOutcome.Named:
                    log.LogInformation("guest named {AccountId}", accountId);
                    return Results.Json(Describe(context, accountId, name, isGuest: false));
                case NamingOutcome.NameTaken:
                    return NameTaken();
                case NamingOutcome.AlreadyNamed:
                    return AlreadyNamed();
                default:
                    return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session's account no longer exists.");
            }
        }).LimitedBy(CreationLimits.ACCOUNTS, context.Options.Throttle.AccountCreationBurst);

        app.MapGet("/v1/session", (HttpRequest request) =>
        {
            var accountId = SessionAuth.Account(context, request, out var unauthorized);
            if (accountId == null) return unauthorized!;
            var account = context.Accounts.FindById(accountId);
            if (account == null) return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session's account no longer exists.");
            return Results.Json(Describe(context, account.Id, account.Name, account.IsGuest));
        });

        app.MapDelete("/v1/session", (HttpRequest request) =>
        {
            var token = SessionAuth.BearerToken(request);
            if (token == null || !context.Sessions.Revoke(token)) return ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "No live session to end.");
            log.LogInformation("session revoked");
            return Results.NoContent();
        });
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

    private static IResult SessionResult(HostServiceContext context, string accountId, string? name, bool isGuest, int status)
    {
        var (token, expires) = context.Sessions.Issue(accountId);
        var description = Describe(context, accountId, name, isGuest);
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

    private static SessionDescription Describe(HostServiceContext context, string accountId, string? name, bool isGuest) =>
        new(accountId, name ?? "Guest", isGuest, context.Options.TermsVersion, context.Terms.IsAccepted(accountId, context.Options.TermsVersion));

    [GeneratedRegex("^[A-Za-z0-9_.-]{3,24}$")]
    private static partial Regex NameRule();
}
