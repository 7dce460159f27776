using System.Collections;
using Corvane.Callbacks;
using Ludix.Core;
using Ludix.Routines;
using Ludix.Web;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The connectivity check: a HEAD request to <see cref="SERVER_URL"/> that counts as connected only when it ends
/// without a transport or protocol error and with status 200, within <see cref="REQUEST_TIMEOUT"/> seconds. After a
/// failed check, <see cref="Failure"/>, <see cref="StatusCode"/> and <see cref="Error"/> say why.
/// </summary>
/// <param name="time">The clock the time-out runs on: the system's unless a test hands over one it moves by hand.</param>
public sealed class NetworkConnection(string serverUrl, TimeProvider? time = null)
{
    /// <summary>Seconds the HEAD request may take.</summary>
    public const float REQUEST_TIMEOUT = 5f;

    /// <summary>Real seconds a device without a network waits before it reports the failure (no retry storm).</summary>
    public const float UNREACHABLE_DELAY = 0.5f;

    public readonly string SERVER_URL = serverUrl;

    /// <summary>Why the last check failed; <see cref="WebRequestFailure.None"/> after a success or before any check.</summary>
    public WebRequestFailure Failure { get; private set; }

    /// <summary>The status of the last answer, 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The last failure's technical description (for the log), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>A routine that checks the connection across frames and reports the result once.</summary>
    public IEnumerator CheckConnection(SimpleBoolCallback onConnectionChecked)
    {
        if (!Application.IsNetworkReachable)
        {
            yield return new WaitForSecondsRealtime(UNREACHABLE_DELAY);
            (Failure, StatusCode, Error) = (WebRequestFailure.NoNetwork, 0, null);
            onConnectionChecked(false);
            yield break;
        }
        var request = WebRequest.Head(SERVER_URL, REQUEST_TIMEOUT, time);
        yield return request;
        var connected = request.Error == null && request.StatusCode == 200;
        // A success other than 200 is not the answer the check waits for.
        Failure = connected ? WebRequestFailure.None : request.Failure == WebRequestFailure.None ? WebRequestFailure.HttpStatus : request.Failure;
        StatusCode = request.StatusCode;
        Error = connected ? null : request.Error ?? "HTTP " + request.StatusCode;
        onConnectionChecked(connected);
    }
}
