/*
 * Records that the signed-in account accepts the terms version the server is configured with,
 * which other endpoints such as gift code redemption check before they act.
 */
namespace HostServices.Api;

/// <summary>Accepting the current terms; only the version the server asks for can be accepted.</summary>
internal static class TermsEndpoints
{
    public static void Map(WebApplication app, HostServiceContext context)
    {
        app.MapPost("/v1/terms", async (HttpRequest request, CancellationToken cancel) =>
        {
            var accountId = SessionAuth.Account(context, request, out var unauthorized);
            if (accountId == null) return unauthorized!;
            var (body, error) = await ApiRequest.ReadObjectAsync(request, 1024, cancel);
            if (error != null) return error;
            var version = ApiRequest.String(body, "version");
            // An exact, case-sensitive comparison. A client that showed older terms gets 409 and
            // must show the current ones first, so no acceptance is stored for a text the server
            // no longer asks for.
            if (version != context.Options.TermsVersion)
            {
                return ApiRequest.Error(StatusCodes.Status409Conflict, "TERMS_VERSION_MISMATCH", "These are not the current terms.");
            }
            context.Terms.Accept(accountId, version);
            app.Logger.LogInformation("terms {Version} accepted by {AccountId}", version, accountId);
            return Results.Json(new { termsVersion = version, termsAccepted = true });
        });
    }
}
