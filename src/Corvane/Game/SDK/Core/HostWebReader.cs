using System.Collections;
using Ludix.Timing;
using Ludix.Web;

namespace NuvaroSDK.Host;

/// <summary>
/// Reads one start-up file (a streaming asset, a file read on the desktop) across frames, with a deadline in real
/// time so that a stuck read can never hold the loading screen: the callback runs exactly once.
/// </summary>
public static class HostWebReader
{
    public const string ERROR_HTTP = "http_error";
    public const string ERROR_TIMEOUT = "timeout";

    /// <summary>A routine that reads <paramref name="path"/> and calls <paramref name="completed"/> once with (ok, text, error).</summary>
    public static IEnumerator ReadText(string path, float timeoutSeconds, Action<bool, string?, string?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var request = WebRequest.Get(path, RequestTimeout(timeoutSeconds));
        var deadline = Time.RealtimeSinceStartup + timeoutSeconds;
        while (true)
        {
            if (request.IsDone)
            {
                if (request.Succeeded) completed(true, request.Text, null);
                else completed(false, null, string.IsNullOrEmpty(request.Error) ? ERROR_HTTP : request.Error);
                yield break;
            }
            if (Time.RealtimeSinceStartup > deadline)
            {
                // The request cannot be cancelled from here; its own time-out ends it, and its result is dropped.
                completed(false, null, ERROR_TIMEOUT);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The request's own time-out: whole seconds, at least one.</summary>
    public static float RequestTimeout(float timeoutSeconds) => MathF.Max(1f, MathF.Ceiling(timeoutSeconds));
}
