using System.Security.Claims;
using HostServices.Data;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>Accepting the current terms; only the version the server asks for can be accepted.</summary>
internal static class TermsEndpoints
{
    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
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
}
