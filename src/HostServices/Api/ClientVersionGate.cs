using System.Collections.Concurrent;

namespace HostServices.Api;

/// <summary>
/// Reads the game's version from each request's User-Agent: the log gets one line the first time a version is seen,
/// and with a minimum set (<see cref="HostServerOptions.MinimumClientVersion"/>) an older game is answered 426
/// <c>CLIENT_TOO_OLD</c> before any route runs, so its start can tell the player to update. A request that names no
/// game version (a health probe, an operator's tool) passes: the minimum steers players, it guards nothing.
/// </summary>
internal static class ClientVersionGate
{
    public const string ERROR_CODE = "CLIENT_TOO_OLD";
    public const string MESSAGE = "This version of the game is too old for the server. Please update the game.";

    // Versions are short and checked for their shape; the bound keeps a client inventing versions from filling the log.
    private const int MAX_LOGGED_VERSIONS = 256;

    public static void Map(WebApplication app, HostServerOptions options)
    {
        ClientVersion? minimum = null;
        if (options.MinimumClientVersion != null && !ClientVersion.TryParse(options.MinimumClientVersion, out minimum))
        {
            throw new ArgumentException($"The minimum client version '{options.MinimumClientVersion}' is not a version like 1.4.0.");
        }
        var seen = new ConcurrentDictionary<ClientVersion, bool>();
        var log = app.Logger;
        app.Use(async (context, next) =>
        {
            var version = ClientVersion.FromUserAgent(context.Request.Headers.UserAgent.ToString());
            if (version != null && seen.Count < MAX_LOGGED_VERSIONS && seen.TryAdd(version, true))
            {
                log.LogInformation("game version {Version} seen", version.ToString());
            }
            if (version != null && minimum != null && version.CompareTo(minimum) < 0)
            {
                await ApiRequest.Error(StatusCodes.Status426UpgradeRequired, ERROR_CODE, MESSAGE).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });
    }
}
