using System.Globalization;
using Ludix.Web;

namespace Corvane.Modules.Initialization;

/// <summary>
/// Says why the connection check failed: one log line with the address and the technical cause, and a sentence for the
/// player under "Connection error". Only the address's scheme, host, port and path are shown, never what else it holds.
/// </summary>
public static class ConnectionProblem
{
    public const string LOG_PREFIX = "[Loading]: The connection check failed: ";

    /// <summary>The log line of a failed check.</summary>
    public static string LogLine(NetworkConnection check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var url = Shown(check.SERVER_URL);
        return LOG_PREFIX + check.Failure switch
        {
            WebRequestFailure.NoNetwork => "the device reports no network.",
            WebRequestFailure.InvalidAddress => $"the address '{url}' is not an http or https URL.",
            WebRequestFailure.NoAnswer => $"no answer from {url} ({check.Error}).",
            WebRequestFailure.TimedOut => $"no answer from {url} within {NetworkConnection.REQUEST_TIMEOUT.ToString(CultureInfo.InvariantCulture)} s.",
            WebRequestFailure.CertificateRejected => $"the certificate of {url} does not match the pinned certificate.",
            WebRequestFailure.SecureConnectionFailed => $"no secure connection to {url} ({check.Error}).",
            WebRequestFailure.HttpStatus => $"{url} answered HTTP {check.StatusCode.ToString(CultureInfo.InvariantCulture)}.",
            _ => $"{url}: {check.Error}.",
        };
    }

    /// <summary>What the player reads under the error; after the first failure it also says how often the game tried.</summary>
    public static string PlayerText(NetworkConnection check, int attempts)
    {
        ArgumentNullException.ThrowIfNull(check);
        var server = Server(check.SERVER_URL);
        var text = check.Failure switch
        {
            WebRequestFailure.NoNetwork => "This device is offline. Connect it to a network, then press Retry.",
            WebRequestFailure.InvalidAddress => "The game server's address is not valid.",
            WebRequestFailure.NoAnswer => $"The game server at {server} does not answer. Check that it is running, then press Retry.",
            WebRequestFailure.TimedOut => $"The game server at {server} did not answer in time.",
            WebRequestFailure.CertificateRejected => $"The server at {server} is not this game's server: its security certificate does not match.",
            WebRequestFailure.SecureConnectionFailed => $"No secure connection could be made to the game server at {server}.",
            WebRequestFailure.HttpStatus => $"The game server at {server} is not ready (it answered {check.StatusCode.ToString(CultureInfo.InvariantCulture)}). Try again in a moment.",
            _ => $"The game server at {server} could not be reached.",
        };
        return attempts > 1 ? text + " Tried " + attempts.ToString(CultureInfo.InvariantCulture) + " times." : text;
    }

    /// <summary>The address without user information, query or fragment.</summary>
    private static string Shown(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) : url;

    /// <summary>The host and port a player can compare with what they typed.</summary>
    private static string Server(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetComponents(UriComponents.HostAndPort, UriFormat.UriEscaped) : url;
}
