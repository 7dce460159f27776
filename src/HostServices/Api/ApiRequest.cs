using System.Globalization;
using System.Text.Json;

namespace HostServices.Api;

/// <summary>Reads request bodies with a size limit and answers errors in one shape: {"error": CODE, "message": text}.</summary>
internal static class ApiRequest
{
    /// <summary>The body, or null when it is larger than <paramref name="limit"/> bytes (the rest is not read).</summary>
    public static async Task<byte[]?> ReadBoundedAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>The body as a JSON object, or an error result to answer with.</summary>
    public static async Task<(JsonElement Body, IResult? Error)> ReadObjectAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        var bytes = await ReadBoundedAsync(request, limit, cancel).ConfigureAwait(false);
        if (bytes == null) return (default, Error(StatusCodes.Status413PayloadTooLarge, "BODY_TOO_LARGE", $"The request body is larger than {limit} bytes."));
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return (default, Error(400, "BAD_REQUEST", "The body must be a JSON object."));
            return (document.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (default, Error(400, "BAD_REQUEST", "The body is not valid JSON."));
        }
    }

    public static string? String(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static IResult Error(int status, string code, string message) =>
        Results.Json(new { error = code, message }, statusCode: status);

    /// <summary>The error code of every 429, whichever limit it comes from; the client reads the wait from Retry-After.</summary>
    public const string TOO_MANY_ATTEMPTS = "TOO_MANY_ATTEMPTS";

    /// <summary>Whole seconds to wait, rounded up so a client that waits them is never early, and at least one.</summary>
    public static int RetryAfterSeconds(TimeSpan wait) => (int)Math.Clamp(Math.Ceiling(wait.TotalSeconds), 1, int.MaxValue);

    /// <summary>A 429 in the usual error shape, with the wait in seconds as Retry-After.</summary>
    public static IResult TooManyAttempts(TimeSpan wait, string message)
    {
        var seconds = RetryAfterSeconds(wait);
        var waitText = seconds == 1 ? "1 second" : seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        return new RetryLater(seconds, Error(StatusCodes.Status429TooManyRequests, TOO_MANY_ATTEMPTS, message.Replace("{wait}", waitText, StringComparison.Ordinal)));
    }

    private sealed class RetryLater(int seconds, IResult answer) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            return answer.ExecuteAsync(httpContext);
        }
    }
}
