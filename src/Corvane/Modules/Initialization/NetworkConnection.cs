using System.Collections;
using Corvane.Callbacks;
using Ludix.Core;
using Ludix.Routines;
using Ludix.Web;

namespace Corvane.Modules.Initialization;

/// <summary>
/// The connectivity check: a HEAD request to <see cref="SERVER_URL"/> that counts as connected only when it ends
/// without a transport or protocol error and with status 200, within <see cref="REQUEST_TIMEOUT"/> seconds.
/// </summary>
public sealed class NetworkConnection(string serverUrl)
{
    /// <summary>Seconds the HEAD request may take.</summary>
    public const float REQUEST_TIMEOUT = 5f;

    /// <summary>Real seconds a device without a network waits before it reports the failure (no retry storm).</summary>
    public const float UNREACHABLE_DELAY = 0.5f;

    public readonly string SERVER_URL = serverUrl;

    /// <summary>A routine that checks the connection across frames and reports the result once.</summary>
    public IEnumerator CheckConnection(SimpleBoolCallback onConnectionChecked)
    {
        if (!Application.IsNetworkReachable)
        {
            yield return new WaitForSecondsRealtime(UNREACHABLE_DELAY);
            onConnectionChecked(false);
            yield break;
        }
        var request = WebRequest.Head(SERVER_URL, REQUEST_TIMEOUT);
        yield return request;
        onConnectionChecked(request.Error == null && request.StatusCode == 200);
    }
}
