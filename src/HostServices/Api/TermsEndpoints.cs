using System.Security.Claims;
using HostServices.Data;
using Microsoft.Extensions.Options;
using System.Text.RegularExpressions;

namespace HostServices.Api;

/// <summary>Reading a terms version's text, and accepting the current terms; only the version the server asks for can be accepted.</summary>
internal static partial class TermsEndpoints
{
    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
        // The words come before any account: a player reads them before choosing to accept, so no session is asked for.
        v1.MapGet("/terms/{version}", (string version, TermsStore terms, IOptions<HostServerOptions> options) =>
        {
            var text = VersionRule().IsMatch(version) ? terms.Find(version) : null;
            if (text == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "TERMS_NOT_FOUND", "No terms of that version are published.");
            return Results.Json(new { termsVersion = text.Version, terms = text.Terms, privacy = text.Privacy, current = text.Version == options.Value.TermsVersion });
        }).AllowAnonymous();

        v1.MapPost("/terms", async (HttpRequest request, ClaimsPrincipal user, TermsStore terms, IOptions<HostServerOptions> options, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, 1024, cancel);
            if (error != null) return error;
            var version = ApiRequest.String(body, "version");
            if (version != options.Value.TermsVersion)
            {
                return ApiRequest.Error(StatusCodes.Status409Conflict, "TERMS_VERSION_MISMATCH", "These are not the current terms.");
            }
            terms.Accept(accountId, version);
            log.LogInformation("terms {Version} accepted by {AccountId}", version, accountId);
            return Results.Json(new { termsVersion = version, termsAccepted = true });
        });
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,32}$")]
    private static partial Regex VersionRule();
}
