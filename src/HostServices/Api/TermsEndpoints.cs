using System.Text.RegularExpressions;

namespace HostServices.Api;

/// <summary>Reading a terms version's text, and accepting the current terms; only the version the server asks for can be accepted.</summary>
internal static partial class TermsEndpoints
{
    public static void Map(WebApplication app, HostServiceContext context)
    {
        // The words come before any account: a player reads them before choosing to accept, so no session is asked for.
        app.MapGet("/v1/terms/{version}", (string version) =>
        {
            var text = VersionRule().IsMatch(version) ? context.Terms.Find(version) : null;
            if (text == null) return ApiRequest.Error(StatusCodes.Status404NotFound, "TERMS_NOT_FOUND", "No terms of that version are published.");
            return Results.Json(new { termsVersion = text.Version, terms = text.Terms, privacy = text.Privacy, current = text.Version == context.Options.TermsVersion });
        });

        app.MapPost("/v1/terms", async (HttpRequest request, CancellationToken cancel) =>
        {
            var accountId = SessionAuth.Account(context, request, out var unauthorized);
            if (accountId == null) return unauthorized!;
            var (body, error) = await ApiRequest.ReadObjectAsync(request, 1024, cancel);
            if (error != null) return error;
            var version = ApiRequest.String(body, "version");
            if (version != context.Options.TermsVersion)
            {
                return ApiRequest.Error(StatusCodes.Status409Conflict, "TERMS_VERSION_MISMATCH", "These are not the current terms.");
            }
            context.Terms.Accept(accountId, version);
            app.Logger.LogInformation("terms {Version} accepted by {AccountId}", version, accountId);
            return Results.Json(new { termsVersion = version, termsAccepted = true });
        });
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,32}$")]
    private static partial Regex VersionRule();
}
