using System.Security.Claims;
using System.Text.Encodings.Web;
using HostServices.Data;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>
/// The only authority the server accepts: a live session token in the Authorization header, checked once per request
/// for the endpoints that need a session. The app id and the secrets shipped inside the game identify the client and
/// are never taken as proof of anything. A request without a live session is answered 401 in the usual error shape.
/// </summary>
internal sealed class SessionAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, SessionStore sessions)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SCHEME = "Session";

    public const string ACCOUNT_CLAIM = "account";

    public static void Add(IServiceCollection services)
    {
        services.AddAuthentication().AddScheme<AuthenticationSchemeOptions, SessionAuthentication>(SCHEME, null);
        // The scheme is named by the policy, not made the default: endpoints without a session to check (health, sign-in,
        // the catalog) never look the token up.
        services.AddAuthorization(authorization => authorization.DefaultPolicy = new AuthorizationPolicyBuilder(SCHEME).RequireAuthenticatedUser().Build());
    }

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var token = header[prefix.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    protected override Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var token = BearerToken(Request);
        if (token == null) return Task.FromResult(AuthenticateResult.NoResult());
        var account = sessions.Resolve(token);
        if (account == null) return Task.FromResult(AuthenticateResult.Fail("no live session"));
        var identity = new ClaimsIdentity(new[] { new Claim(ACCOUNT_CLAIM, account) }, SCHEME);
        return Task.FromResult(AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SCHEME)));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session is missing, expired or revoked.").ExecuteAsync(Context);
}

/// <summary>The signed-in account of a request that passed <see cref="SessionAuthentication"/>.</summary>
internal static class SessionUser
{
    public static string AccountId(this ClaimsPrincipal user) =>
        user.FindFirst(SessionAuthentication.ACCOUNT_CLAIM)?.Value ?? throw new InvalidOperationException("The endpoint is not behind the session check.");
}
