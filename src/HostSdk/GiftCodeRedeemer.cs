using System.Diagnostics;
using System.Text.Json;
using NuvaroSDK;

namespace HostSdk;

/// <summary>
/// The bridge's gift-code redemption on SDK threads. Every request gets "RedeemStateChanged" REDEEMING at once, then
/// IDLE and exactly one "RedeemResult", in the order the requests were made. Network faults and server errors are
/// retried with the same request id until the request's own time limit; at that limit the result is a network
/// error, so a result always comes.
/// </summary>
internal sealed class GiftCodeRedeemer(HostSdkOptions options, Func<ServicesClient?> client, Action<string, string> raise, CancellationToken life)
{
    /// <summary>The longest code the SDK sends, in UTF-16 units, as the game allows.</summary>
    public const int MAXIMUM_CODE_LENGTH = 128;

    private readonly object chain = new();
    private Task previous = Task.CompletedTask;

    /// <summary>Takes one request for the signed-in account (none after a sign-out); returns at once.</summary>
    public void Redeem(bool ready, SdkSession? session, string? code)
    {
        var started = Stopwatch.GetTimestamp();
        raise(SdkEvents.RedeemStateChanged, Payload.Of(("state", "REDEEMING")));
        lock (chain)
        {
            // Each request waits for the one before it, so results come in the order of the calls.
            var before = previous;
            previous = Task.Run(() => AnswerAsync(before, ready, session, code, started));
        }
    }

    private async Task AnswerAsync(Task before, bool ready, SdkSession? session, string? code, long started)
    {
        string result;
        try
        {
            result = await RunAsync(before, ready, session, (code ?? string.Empty).Trim(), started).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (life.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            result = Failure("SDK_INTERNAL_ERROR", e.GetType().Name);
        }
        raise(SdkEvents.RedeemStateChanged, Payload.Of(("state", "IDLE")));
        raise(SdkEvents.RedeemResult, result);
        // A request that ran out of time while waiting has answered, but the next one still waits for the one in flight.
        await before.ConfigureAwait(false);
    }

    private async Task<string> RunAsync(Task before, bool ready, SdkSession? session, string code, long started)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(life);
        deadline.CancelAfter(Remaining(started));
        try
        {
            // The request before never throws (its failures are its result); only this one's limit ends the wait.
            await before.WaitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!life.IsCancellationRequested)
        {
            return Failure("NETWORK_ERROR", "gift code request timed out");
        }
        life.ThrowIfCancellationRequested();
        if (code.Length == 0) return Failure("EMPTY_INPUT", "gift code cannot be empty");
        if (code.Length > MAXIMUM_CODE_LENGTH) return Failure("EMPTY_INPUT", "gift code is too long");
        var services = client();
        if (!ready || services == null) return Failure("SDK_NOT_READY", "sdk not ready");
        if (session == null) return Failure("UNAUTHORIZED", "not signed in");
        return await SendAsync(services, session, code, deadline.Token).ConfigureAwait(false);
    }

    private async Task<string> SendAsync(ServicesClient services, SdkSession session, string code, CancellationToken deadline)
    {
        var requests = new RedeemRequestFile(options.DataDirectory, session.AccountId);
        var key = code.ToUpperInvariant();
        var requestId = requests.Begin(key);
        var delay = options.RetryDelay;
        var lastStatus = 0;
        while (true)
        {
            ServiceResponse response;
            try
            {
                response = await services.RedeemAsync(session.Token, code, requestId, deadline).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!life.IsCancellationRequested)
            {
                return TimedOut(lastStatus);
            }
            if (!response.IsTransportFailure && response.Status < 500 && response.Status != 429)
            {
                // A refusal made nothing; a success is now the game's to grant. Either way the next entry is a new request.
                var answer = Answer(response);
                if (answer.Known) requests.Finish(key, requestId);
                return answer.Payload;
            }
            lastStatus = response.Status;
            try
            {
                await Task.Delay(delay, deadline).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!life.IsCancellationRequested)
            {
                return TimedOut(lastStatus);
            }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaximumRetryDelay.Ticks));
        }
    }

    /// <summary>The result event for an answer, and whether the answer settles the request.</summary>
    private static (string Payload, bool Known) Answer(ServiceResponse response)
    {
        if (response.IsSuccess)
        {
            var body = response.Body;
            if (body.ValueKind == JsonValueKind.Object
                && body.TryGetProperty("transactionKey", out var key) && key.ValueKind == JsonValueKind.String && key.GetString()!.Length > 0
                && body.TryGetProperty("rewardJson", out var reward) && reward.ValueKind == JsonValueKind.String)
            {
                return (Payload.Of(("ok", true), ("transactionKey", key.GetString()), ("rewardJson", reward.GetString()), ("code", response.Text("code"))), true);
            }
            // The server may have redeemed it: keep the request id so entering the code again asks for the same answer.
            return (Failure("RESPONSE_INVALID", "the server's answer could not be read"), false);
        }
        var code = response.Status == 401 ? "UNAUTHORIZED" : response.ErrorCode switch
        {
            "TERMS_NOT_ACCEPTED" => "TERMS_NOT_ACCEPTED",
            "GIFT_CODE_NOT_STARTED" => "ACTIVITY_UNAVAILABLE",
            "GIFT_CODE_EMPTY" => "EMPTY_INPUT",
            _ => "SERVER_REJECTED",
        };
        return (Failure(code, response.Message), true);
    }

    private static string TimedOut(int lastStatus) =>
        lastStatus >= 500 ? Failure("AUTH_SERVER", "gift code service unavailable") : Failure("NETWORK_ERROR", "gift code request timed out");

    private TimeSpan Remaining(long started)
    {
        var left = options.RedeemTimeLimit - Stopwatch.GetElapsedTime(started);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private static string Failure(string errorCode, string message) => Payload.Of(("ok", false), ("errorCode", errorCode), ("message", message));
}
