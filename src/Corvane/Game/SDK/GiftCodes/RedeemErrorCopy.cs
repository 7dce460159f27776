namespace NuvaroSDK.Host;

/// <summary>
/// Turns a refused redemption's error code and server message into the text the player reads. The server answers in
/// English or Chinese; its message is matched by the words each refusal carries, in a fixed order, first match wins.
/// </summary>
public static class RedeemErrorCopy
{
    private static readonly (string[] Words, string Text)[] serverRules =
    [
        (["you have reached", "already used", "已达到该兑换码的使用上限"], HostCopy.RedeemAlreadyUsed),
        (["expired", "已过期"], HostCopy.RedeemExpired),
        (["closed", "已关闭", "活动已结束"], HostCopy.RedeemEventEnded),
        (["not found", "usage limit reached", "不存在", "无效"], HostCopy.RedeemInvalid),
        (["cannot be empty", "is empty", "不能为空"], HostCopy.RedeemEmpty),
    ];

    /// <summary>The player's text for a refusal; an absent code or message counts as empty, codes compare exactly.</summary>
    public static string Map(string? errorCode, string? message) => (errorCode ?? string.Empty) switch
    {
        "REDEEM_BUSY" => HostCopy.RedeemBusy,
        "ACTIVITY_UNAVAILABLE" => HostCopy.RedeemActivityUnavailable,
        "SDK_NOT_READY" => HostCopy.OnlineNotReady,
        "AUTH_NETWORK" or "NETWORK_ERROR" => HostCopy.RedeemNetwork,
        "UNAUTHORIZED" or "AUTH_TOKEN_EXPIRED" => HostCopy.RedeemSession,
        "TERMS_NOT_ACCEPTED" => HostCopy.RedeemTerms,
        "REDEEM_INVALID_CODE" => HostCopy.RedeemInvalid,
        "AUTH_FAILED" or "AUTH_SERVER" => HostCopy.RedeemService,
        "EMPTY_INPUT" => Lower(message).Contains("too long", StringComparison.Ordinal) ? HostCopy.RedeemTooLong : HostCopy.RedeemEmpty,
        "SERVER_REJECTED" => MapServerMessage(message),
        _ => HostCopy.RedeemGeneric,
    };

    /// <summary>The player's text for a server's refusal message by the words it contains.</summary>
    public static string MapServerMessage(string? message)
    {
        var lower = Lower(message);
        foreach (var (words, text) in serverRules)
        {
            foreach (var word in words)
            {
                if (lower.Contains(word, StringComparison.Ordinal)) return text;
            }
        }
        return HostCopy.RedeemGeneric;
    }

    private static string Lower(string? message) => (message ?? string.Empty).ToLowerInvariant();
}
