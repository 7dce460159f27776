using System.Collections.Concurrent;
using System.Text.Json;
using NuvaroSDK.Bridge;

namespace HostSdk;

/// <summary>
/// Store catalog requests: each one is answered exactly once, always on an SDK thread and never on the caller's, with
/// the catalog, the server's error, a network error, a time-out of its own, or (when the SDK shuts down first) a
/// shutdown answer. The result is the object the game reads: httpStatus, code, message, data, error_code.
/// </summary>
internal sealed class StoreCatalogRequests(Func<ServicesClient?> client, TimeSpan timeout, CancellationToken life)
{
    public const string NETWORK_ERROR = "NETWORK_ERROR";
    public const string HTTP_ERROR = "STORE_HTTP_ERROR";
    public const string INVALID = "STORE_RESPONSE_INVALID";
    public const string SHUTDOWN = "SDK_SHUTDOWN";

    private static readonly TimeSpan connectionPoll = TimeSpan.FromMilliseconds(50);
    private readonly ConcurrentDictionary<Request, byte> pending = new();

    public void Start(string requestId, ILudixStoreCatalogCallback callback)
    {
        var request = new Request(requestId ?? string.Empty, callback);
        pending.TryAdd(request, 0);
        if (life.IsCancellationRequested)
        {
            _ = Task.Run(() => Answer(request, Result(0, -1, "sdk shut down", null, SHUTDOWN)));
            return;
        }
        _ = Task.Run(async () => Answer(request, await FetchAsync().ConfigureAwait(false)));
    }

    /// <summary>Every request still waiting is answered now, on an SDK thread, with the shutdown result.</summary>
    public void Shutdown()
    {
        foreach (var request in pending.Keys)
        {
            _ = Task.Run(() => Answer(request, Result(0, -1, "sdk shut down", null, SHUTDOWN)));
        }
    }

    private async Task<string> FetchAsync()
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(life);
        deadline.CancelAfter(timeout);
        try
        {
            // Before the start has reached the services there is no connection yet; wait for it within the time limit.
            var services = client();
            while (services == null)
            {
                await Task.Delay(connectionPoll, deadline.Token).ConfigureAwait(false);
                services = client();
            }
            var response = await services.GetStoreCatalogAsync(deadline.Token).ConfigureAwait(false);
            if (response.IsTransportFailure) return Result(0, -1, "the store could not be reached", null, NETWORK_ERROR);
            if (!response.IsSuccess) return Result(response.Status, -1, response.Message, null, HTTP_ERROR);
            var body = response.Body;
            if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object
                || !body.TryGetProperty("code", out var code) || !code.TryGetInt32(out var business))
            {
                return Result(response.Status, -1, "the store answered something else than a catalog", null, INVALID);
            }
            return Result(response.Status, business, response.Text("message"), data, business == 0 ? string.Empty : HTTP_ERROR);
        }
        catch (OperationCanceledException)
        {
            return life.IsCancellationRequested
                ? Result(0, -1, "sdk shut down", null, SHUTDOWN)
                : Result(0, -1, "the store request timed out", null, NETWORK_ERROR);
        }
        catch (ObjectDisposedException)
        {
            // The connection was disposed by a shutdown while the request ran.
            return Result(0, -1, "sdk shut down", null, SHUTDOWN);
        }
    }

    private void Answer(Request request, string result)
    {
        if (Interlocked.Exchange(ref request.Answered, 1) == 1) return;
        pending.TryRemove(request, out _);
        try
        {
            request.Callback.onStoreCatalogResult(request.Id, result);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[HostSdk] store catalog callback threw {e.GetType().Name}");
        }
    }

    private static string Result(int status, int code, string message, JsonElement? data, string errorCode) => Payload.Of(
        ("httpStatus", status),
        ("code", code),
        ("message", message),
        ("data", data ?? EmptyObject),
        ("error_code", errorCode));

    private static readonly JsonElement EmptyObject = JsonDocument.Parse("{}").RootElement.Clone();

    private sealed class Request(string id, ILudixStoreCatalogCallback callback)
    {
        public int Answered;

        public string Id { get; } = id;

        public ILudixStoreCatalogCallback Callback { get; } = callback;
    }
}
