using HostServices.Data;

namespace HostServices.GiftCodes;

/// <summary>
/// The server's answer to each refused redemption: a stable error code, the HTTP status, and the message in English or
/// Chinese. The game matches these messages by their words ("already used", "usage limit reached", "expired",
/// "closed", "not found" and their Chinese counterparts), so each text keeps exactly its own words and none of another's.
/// </summary>
public static class GiftCodeMessages
{
    public const string CODE_EMPTY = "GIFT_CODE_EMPTY";

    public static (int Status, string Error, string English, string Chinese) Of(GiftRedeemOutcome outcome) => outcome switch
    {
        GiftRedeemOutcome.NotFound => (404, "GIFT_CODE_NOT_FOUND", "Gift code not found.", "该兑换码不存在。"),
        GiftRedeemOutcome.Closed => (403, "GIFT_CAMPAIGN_CLOSED", "This gift code event is closed.", "该兑换码活动已关闭。"),
        GiftRedeemOutcome.NotStarted => (403, "GIFT_CODE_NOT_STARTED", "This gift code cannot be redeemed yet.", "该兑换码尚未开放兑换。"),
        GiftRedeemOutcome.Expired => (410, "GIFT_CODE_EXPIRED", "This gift code has expired.", "该兑换码已过期。"),
        GiftRedeemOutcome.AlreadyUsed => (409, "GIFT_CODE_ALREADY_USED", "This gift code was already used by this account.", "您已达到该兑换码的使用上限。"),
        GiftRedeemOutcome.UsageLimitReached => (409, "GIFT_CODE_USAGE_LIMIT_REACHED", "Gift code usage limit reached.", "该兑换码的兑换次数已用完，兑换码无效。"),
        _ => throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "A redemption that grants has no refusal message."),
    };

    public static (string English, string Chinese) Empty => ("The gift code cannot be empty.", "兑换码不能为空。");
}
