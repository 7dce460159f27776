using Microsoft.AspNetCore.Http.Features;

namespace HostServices.Api;

/// <summary>
/// Reads each request's body in full before its work starts, and keeps its answer until the work is done, so that the
/// turn a request takes under the work limit (see <see cref="RequestLimits"/>) covers the work only: a client that sends
/// or reads slowly never keeps the others waiting. Health answers take no part in it.
/// A body over the limit is read to its end without being kept (up to <see cref="DRAIN_LIMIT"/>) before the 413 is
/// sent: a client writes its whole body before it reads an answer, and a connection closed under it would give it a
/// broken pipe instead of the reason.
/// </summary>
internal static class RequestBuffering
{
    /// <summary>The most of a refused body the server reads past; a larger one ends its connection after the answer.</summary>
    public const long DRAIN_LIMIT = 64L * 1024 * 1024;

    public static void Map(WebApplication app, int bodyLimit)
    {
        app.Use(async (context, next) =>
        {
            if (!RequestLimits.IsWork(context))
            {
                await next(context).ConfigureAwait(false);
                return;
            }
            var request = context.Request;
            var cancel = context.RequestAborted;
            var hasBody = !HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method);
            // The server's own limit is checked here; the framework's is only the drain's bound, so that reading past the
            // limit is possible at all.
            if (hasBody && context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = DRAIN_LIMIT;
            // A declared body over the limit is left unread: the endpoint refuses it from its length.
            var declaredOver = request.ContentLength > bodyLimit;
            if (hasBody && !declaredOver)
            {
                var body = await ReadBodyAsync(request, bodyLimit, cancel).ConfigureAwait(false);
                if (body == null)
                {
                    await DrainAsync(request, cancel).ConfigureAwait(false);
                    await ApiRequest.Error(StatusCodes.Status413PayloadTooLarge, "BODY_TOO_LARGE", $"The request body is larger than {bodyLimit} bytes.").ExecuteAsync(context).ConfigureAwait(false);
                    return;
                }
                context.Response.RegisterForDispose(body);
                request.Body = body;
            }
            var response = context.Response;
            var original = response.Body;
            using var answer = new MemoryStream();
            response.Body = answer;
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                response.Body = original;
            }
            if (hasBody && declaredOver) await DrainAsync(request, cancel).ConfigureAwait(false);
            if (answer.Length == 0) return;
            if (!response.HasStarted) response.ContentLength = answer.Length;
            answer.Position = 0;
            await answer.CopyToAsync(original, cancel).ConfigureAwait(false);
        });
    }

    /// <summary>Reads what is left of the body and keeps none of it; a body past the drain's bound is left as it is.</summary>
    private static async Task DrainAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > DRAIN_LIMIT) return;
        var chunk = new byte[16 * 1024];
        try
        {
            while (await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Past the bound: the framework ends the connection once the answer is sent.
        }
    }

    /// <summary>The whole body in memory; null when it goes past the limit (a body sent in chunks declares no length).</summary>
    private static async Task<MemoryStream?> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        var buffer = new MemoryStream(request.ContentLength is > 0 and var length ? (int)length : 0);
        var chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }
        buffer.Position = 0;
        return buffer;
    }
}
