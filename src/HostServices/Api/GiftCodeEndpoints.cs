using System.Security.Claims;
using System.Text.RegularExpressions;
using HostServices.Data;
using HostServices.GiftCodes;
using Microsoft.Extensions.Options;

namespace HostServices.Api;

/// <summary>
/// Redeeming a gift code for the signed-in account. The body names the code and the client's request id; sending the
/// same request again (a retry after a lost answer) answers the same transaction, which the game grants once. Refusals
/// use the error shape with the message in the language the client prefers (Chinese for "zh", English otherwise).
/// </summary>
internal static partial class GiftCodeEndpoints
{
    private const int BODY_LIMIT = 2048;

    public static void Map(RouteGroupBuilder v1, ILogger log)
    {
        v1.MapPost("/giftcodes/redeem", async (HttpRequest request, ClaimsPrincipal user, TermsStore terms, GiftCodeStore giftCodes, Metrics.HostMetrics metrics, IOptions<HostServerOptions> options, CancellationToken cancel) =>
        {
            var accountId = user.AccountId();
            var (body, error) = await ApiRequest.ReadObjectAsync(request, BODY_LIMIT, cancel);
            if (error != null) return error;
            if (!terms.IsAccepted(accountId, options.Value.TermsVersion))
            {
                return ApiRequest.Error(StatusCodes.Status403Forbidden, "TERMS_NOT_ACCEPTED", "Accept the current terms before redeeming a gift code.");
            }
            var requestId = ApiRequest.String(body, "requestId");
            if (requestId == null || !RequestIdRule().IsMatch(requestId))
            {
                return ApiRequest.Error(400, "REQUEST_ID_INVALID", "requestId must be 8 to 64 letters, digits, '-' or '_'.");
            }
            var chinese = PrefersChinese(request);
            var text = ApiRequest.String(body, "code")?.Trim() ?? string.Empty;
            if (text.Length == 0)
            {
                var (english, zh) = GiftCodeMessages.Empty;
                return ApiRequest.Error(400, GiftCodeMessages.CODE_EMPTY, chinese ? zh : english);
            }
            // Codes are stored upper-case; anything that cannot be a code is simply not found.
            var code = GiftCodeRules.Normalise(text);
            GiftRedemption result;
            if (code == null)
            {
                // The store counts every code it looks up; one that cannot be a code never reaches it.
                result = GiftRedemption.Refused(GiftRedeemOutcome.NotFound);
                metrics.Redeem(result.Outcome);
            }
            else
            {
                result = giftCodes.Redeem(accountId, code, requestId);
            }
            if (!result.Grants)
            {
                var refusal = GiftCodeMessages.Of(result.Outcome);
                log.LogInformation("gift code refused {AccountId}: {Outcome}", accountId, result.Outcome);
                return ApiRequest.Error(refusal.Status, refusal.Error, chinese ? refusal.Chinese : refusal.English);
            }
            log.LogInformation("gift code {Outcome} {AccountId} transaction {TransactionKey}", result.Outcome, accountId, result.TransactionKey);
            return Results.Json(new
            {
                transactionKey = result.TransactionKey,
                rewardJson = result.RewardJson,
                code,
                redeemedAtMs = result.RedeemedMs,
                replayed = result.Outcome == GiftRedeemOutcome.Replayed,
            });
        });
    }

    /// <summary>Whether the Accept-Language the client sent ranks a Chinese tag highest.</summary>
    private static bool PrefersChinese(HttpRequest request)
    {
        var best = request.GetTypedHeaders().AcceptLanguage.OrderByDescending(l => l.Quality ?? 1).FirstOrDefault();
        return best != null && best.Value.Value is { } tag && (tag.Equals("zh", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("zh-", StringComparison.OrdinalIgnoreCase));
    }

    // \z, not $: $ also matches before a final line feed.
    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}\\z")]
    private static partial Regex RequestIdRule();
}
