namespace HostServices.Api;

/// <summary>
/// Bounds how many requests the server works on at once. The stores are synchronous, so a request holds a pool thread
/// while it waits for the database; without a bound, a burst of clients blocks every pool thread, and the socket
/// completions the database connections themselves wait for (which also run on pool threads) stop running. On
/// PostgreSQL a transaction holding a much-redeemed code's row then never gets to commit, and every other redemption of
/// that code waits behind it. Requests over the bound wait for their turn without a thread, and the pool keeps enough
/// threads for the admitted requests and the completions they wait for.
/// A turn covers the work only: the body is read in full before it and the answer is sent after it, both without a
/// turn, so a client that sends or reads slowly never keeps the others waiting. The health check takes no turn.
/// </summary>
internal static class RequestGate
{
    public static void Map(WebApplication app, int concurrency, int bodyLimit)
    {
        ThreadPool.GetMinThreads(out var workers, out var completions);
        var wanted = concurrency + Environment.ProcessorCount;
        if (workers < wanted) ThreadPool.SetMinThreads(wanted, completions);
        var gate = new SemaphoreSlim(concurrency, concurrency);
        app.Use(async (context, next) =>
        {
            // The health check touches no store: it answers at once, also while every turn is taken.
            if (!context.Request.Path.StartsWithSegments("/v1", StringComparison.Ordinal))
            {
                await next(context).ConfigureAwait(false);
                return;
            }
            var request = context.Request;
            var cancel = context.RequestAborted;
            // A declared body over the limit is left unread: the endpoint refuses it from its length.
            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method) && !(request.ContentLength > bodyLimit))
            {
                var body = await ReadBodyAsync(request, bodyLimit, cancel).ConfigureAwait(false);
                if (body == null)
                {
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
            await gate.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                await next(context).ConfigureAwait(false);
            }
            finally
            {
                gate.Release();
                response.Body = original;
            }
            if (answer.Length == 0) return;
            if (!response.HasStarted) response.ContentLength = answer.Length;
            answer.Position = 0;
            await answer.CopyToAsync(original, cancel).ConfigureAwait(false);
        });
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
