using System.Text;
using System.Text.Json;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Redeems a gift code: the scarce one until the server refuses it with a limit, then the open one. Every eighth grant
/// is sent again with the same request id, as a client does after a lost answer, and must answer the same transaction.
/// Each answer is checked against the client's own record: a grant beyond the per-account limit, a refusal while the
/// account still had uses, or a transaction granted twice is an error.
/// </summary>
internal sealed class RedeemOperation : LoadOperation
{
    private const int REPLAY_EVERY = 8;

    public override string Name => "redeem";

    public override async Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        if (client.PendingRedeem is { } pending)
        {
            await RedeemAsync(client, run, Find(run.Codes, pending.Code), pending.RequestId, null, cancel).ConfigureAwait(false);
            return;
        }
        var code = client.Exhausted.Contains(run.Codes.Scarce.Code) ? run.Codes.Open : run.Codes.Scarce;
        var requestId = client.NewRequestId();
        var key = await RedeemAsync(client, run, code, requestId, null, cancel).ConfigureAwait(false);
        if (key != null && client.Outcomes[(int)LoadOutcome.Redeemed] % REPLAY_EVERY == 0)
        {
            await RedeemAsync(client, run, code, requestId, key, cancel).ConfigureAwait(false);
        }
    }

    public override async Task SettleAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        if (client.PendingRedeem is { } pending) await RedeemAsync(client, run, Find(run.Codes, pending.Code), pending.RequestId, null, cancel).ConfigureAwait(false);
    }

    /// <summary>The transaction key of a fresh grant; null for a refusal, a replay or an error.</summary>
    private static async Task<string?> RedeemAsync(LoadClient client, LoadRun run, LoadCode code, string requestId, string? replayOf, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/giftcodes/redeem")
        {
            Content = new StringContent("{\"code\":\"" + code.Code + "\",\"requestId\":\"" + requestId + "\"}", Encoding.UTF8, "application/json"),
        };
        // Until an answer arrives the request is open: whatever happens next, it is sent again with the same id.
        if (replayOf == null) client.PendingRedeem = (code.Code, requestId);
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        client.PendingRedeem = null;
        client.RedeemedPerCode.TryGetValue(code.Code, out var had);
        if (answer.Status == 200) return Granted(client, run, code, answer, replayOf, had);
        var error = ErrorOf(answer.Body);
        if (answer.Status == 409 && error == "GIFT_CODE_ALREADY_USED" && had == code.PerAccountLimit && replayOf == null)
        {
            client.Exhausted.Add(code.Code);
            client.Count(LoadOutcome.AlreadyUsed);
            return null;
        }
        if (answer.Status == 409 && error == "GIFT_CODE_USAGE_LIMIT_REACHED" && code.TotalLimit != null && had < code.PerAccountLimit && replayOf == null)
        {
            run.Codes.NoteTotalLimit();
            client.Exhausted.Add(code.Code);
            client.Count(LoadOutcome.LimitReached);
            return null;
        }
        run.Fail(client, "redeem", $"{code.Code} after {had} grant(s){(replayOf == null ? string.Empty : " (a repeated request)")} answered {answer.Status} {Shorten(answer.Body)}");
        return null;
    }

    private static string? Granted(LoadClient client, LoadRun run, LoadCode code, LoadAnswer answer, string? replayOf, int had)
    {
        using var document = JsonDocument.Parse(answer.Body);
        var root = document.RootElement;
        var key = root.GetProperty("transactionKey").GetString() ?? string.Empty;
        var replayed = root.GetProperty("replayed").GetBoolean();
        if (root.GetProperty("rewardJson").GetString() != code.RewardJson)
        {
            run.Fail(client, "redeem", $"{code.Code} granted {root.GetProperty("rewardJson").GetString()} instead of {code.RewardJson}");
            return null;
        }
        if (replayOf != null)
        {
            if (!replayed || key != replayOf) run.Fail(client, "redeem", $"the repeated request for {code.Code} answered {(replayed ? "another" : "a new")} transaction {key} instead of {replayOf}");
            else client.Count(LoadOutcome.Replayed);
            return null;
        }
        // A replayed answer here is an earlier attempt of this request that was stored but never answered.
        if (client.Granted.Contains(key) || had >= code.PerAccountLimit)
        {
            run.Fail(client, "redeem", $"{code.Code} granted {key} again or beyond the per-account limit ({had} of {code.PerAccountLimit})");
            return null;
        }
        client.Grant(key, code.Coins);
        client.RedeemedPerCode[code.Code] = had + 1;
        client.Count(LoadOutcome.Redeemed);
        return replayed ? null : key;
    }

    private static LoadCode Find(LoadCodes codes, string code) => code == codes.Scarce.Code ? codes.Scarce : codes.Open;

    private static string? ErrorOf(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var error) ? error.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string Shorten(string body) => body.Length <= 200 ? body : body[..200] + "...";
}
