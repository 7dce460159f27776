namespace HostServices.Api;

/// <summary>
/// The only authority the server accepts: a live session token in the Authorization header. The app id and the secrets
/// shipped inside the game identify the client and are never taken as proof of anything.
/// </summary>
internal static class SessionAuth
{
    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var token = header[prefix.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    /// <summary>The signed-in account, or null with the 401 to answer.</summary>
    public static string? Account(HostServiceContext context, HttpRequest request, out IResult? unauthorized)
    {
        var token = BearerToken(request);
        var account = token == null ? null : context.Sessions.Resolve(token);
        unauthorized = account == null ? ApiRequest.Error(StatusCodes.Status401Unauthorized, "SESSION_INVALID", "The session is missing, expired or revoked.") : null;
        return account;
    }
}
