/*
 * Pins the text a player reads for each way a redeem can fail. RedeemErrorCopy.Map takes an error
 * code and a message: the code decides the text, and for SERVER_REJECTED the words of the message
 * are searched by ordered rules, in English and Chinese. Whatever matches nothing, null included,
 * ends in the general "Redeem failed" text, so raw server wording is not shown.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK.GiftCodes;

/// <summary>
/// Two kinds of limit are easy to mix up here. A limit reached by this player reads as already
/// used, while a code whose total uses have run out reads as not valid. Capitals make no difference
/// in a message: "GIFT CODE EXPIRED" is still matched.
/// </summary>
public sealed class RedeemErrorCopyTests
{
    /// <summary>Every refusal the gift-code server sends, in both of its languages, with what the player reads.</summary>
    [Theory]
    [InlineData("This gift code was already used by this account.", "You have already used this gift code.")]
    [InlineData("您已达到该兑换码的使用上限。", "You have already used this gift code.")]
    [InlineData("You have reached the limit for this code.", "You have already used this gift code.")]
    [InlineData("This gift code has expired.", "This gift code has expired.")]
    [InlineData("该兑换码已过期。", "This gift code has expired.")]
    [InlineData("GIFT CODE EXPIRED", "This gift code has expired.")]
    [InlineData("This gift code event is closed.", "This gift code event has ended.")]
    [InlineData("该兑换码活动已关闭。", "This gift code event has ended.")]
    [InlineData("本次活动已结束", "This gift code event has ended.")]
    [InlineData("Gift code not found.", "This gift code is not valid.")]
    [InlineData("该兑换码不存在。", "This gift code is not valid.")]
    [InlineData("Gift code usage limit reached.", "This gift code is not valid.")]
    [InlineData("该兑换码的兑换次数已用完，兑换码无效。", "This gift code is not valid.")]
    [InlineData("The gift code cannot be empty.", "Enter a gift code first.")]
    [InlineData("兑换码不能为空。", "Enter a gift code first.")]
    [InlineData("Something else went wrong", "Redeem failed. Please try again later.")]
    [InlineData(null, "Redeem failed. Please try again later.")]
    public void A_server_refusal_reads_in_the_players_words_whichever_language_the_server_answered_in(string? message, string expected) =>
        Assert.Equal(expected, RedeemErrorCopy.Map("SERVER_REJECTED", message));

    /// <summary>
    /// The message starts with "Expired", yet the answer is the one for "already used": the order
    /// of the rules counts, not the place of the words in the text. Moving a rule can therefore
    /// change what players read.
    /// </summary>
    [Fact]
    public void The_first_matching_rule_wins_when_a_message_carries_words_of_two() =>
        // "already used" comes before "expired" and "not found" in the order of the rules.
        Assert.Equal("You have already used this gift code.", RedeemErrorCopy.Map("SERVER_REJECTED", "Expired or already used; code not found"));

    /// <summary>
    /// EMPTY_INPUT also looks at its message, to tell a code that is too long from a missing one.
    /// RESPONSE_INVALID with "expired" stays general, since its message is not searched. Codes are
    /// compared with case, so "server_rejected" is unknown and gets the general text too.
    /// </summary>
    [Theory]
    [InlineData("REDEEM_BUSY", "", "Another gift code is being redeemed. Please try again later.")]
    [InlineData("ACTIVITY_UNAVAILABLE", "", "This gift code event is currently unavailable.")]
    [InlineData("SDK_NOT_READY", "", "Online services are not ready. Please try again shortly.")]
    [InlineData("AUTH_NETWORK", "", "Network error. Please check your connection and try again.")]
    [InlineData("NETWORK_ERROR", "gift code request timed out", "Network error. Please check your connection and try again.")]
    [InlineData("UNAUTHORIZED", "", "Your session has expired. Please sign in again.")]
    [InlineData("AUTH_TOKEN_EXPIRED", "", "Your session has expired. Please sign in again.")]
    [InlineData("TERMS_NOT_ACCEPTED", "", "Please accept the terms of service before redeeming a gift code.")]
    [InlineData("REDEEM_INVALID_CODE", "", "This gift code is not valid.")]
    [InlineData("AUTH_FAILED", "", "Gift code service is temporarily unavailable. Please try again later.")]
    [InlineData("AUTH_SERVER", "gift code service unavailable", "Gift code service is temporarily unavailable. Please try again later.")]
    [InlineData("EMPTY_INPUT", "gift code is TOO LONG", "This gift code is too long.")]
    [InlineData("EMPTY_INPUT", "gift code cannot be empty", "Enter a gift code first.")]
    [InlineData("RESPONSE_INVALID", "expired", "Redeem failed. Please try again later.")]
    [InlineData("server_rejected", "expired", "Redeem failed. Please try again later.")]
    [InlineData(null, "already used", "Redeem failed. Please try again later.")]
    public void An_error_code_decides_the_text_and_only_a_server_refusal_reads_the_message(string? code, string message, string expected) =>
        Assert.Equal(expected, RedeemErrorCopy.Map(code, message));
}
