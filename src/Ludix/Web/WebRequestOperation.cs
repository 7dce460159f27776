using Ludix.Routines;
namespace Ludix.Web;

/// <summary>A web request in flight; a routine can yield it. Results are read on the main thread once done.</summary>
public sealed class WebRequestOperation : IWaitable
{
    private volatile bool isDone;
    private int completed;

    internal WebRequestOperation(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => isDone;

    /// <summary>True when the request completed with a success status (2xx) or the file was read.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>HTTP status code, 0 when none was received.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The failure's description, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The kind of failure; <see cref="WebRequestFailure.None"/> on success.</summary>
    public WebRequestFailure Failure { get; private set; }

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    internal void Complete(bool succeeded, int statusCode, string? error, byte[]? bytes, WebRequestFailure failure = WebRequestFailure.None)
    {
        // The time-out and the transport may both finish a request; the first one decides what it reports.
        if (Interlocked.Exchange(ref completed, 1) != 0) return;
        Succeeded = succeeded;
        Failure = succeeded ? WebRequestFailure.None : failure == WebRequestFailure.None ? WebRequestFailure.Other : failure;
        StatusCode = statusCode;
        Error = error;
        Bytes = bytes ?? Array.Empty<byte>();
        isDone = true;
    }
}
