/*
 * Checks the step from raw JSON text to payload records by comparing whole records. The Parse
 * methods take the text itself, while the Read methods take what SdkEventTable.TryParse returns,
 * which is null for text that does not parse or has another root than an object. Unreadable text
 * becomes Empty for purchase events, Unparsed for redeem results and a record flagged as not
 * parsed for init results; the other Read methods tested here return null for it.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>The records the SDK's payloads are read into: a member counts only as the JSON kind it is read as.</summary>
public sealed class SdkPayloadRecordTests
{
    /// <summary>
    /// A member of the wrong kind counts as absent: "true" in quotes is no boolean and 7 is no
    /// string, so the second case falls back to Empty as a whole. Unreadable text gives Empty too,
    /// so a caller cannot tell the two apart.
    /// </summary>
    public static TheoryData<string, PurchaseEventPayload> PurchaseEvents => new()
    {
        {
            "{\"visible\":true,\"productId\":\"coins.small\",\"clientPurchaseId\":\"c-1\",\"orderNo\":\"N-1\",\"errorCode\":\"E\",\"transactionKey\":\"tk\",\"finalizationState\":\"DONE\"}",
            new PurchaseEventPayload(true, "coins.small", "c-1", "N-1", "E", "tk", "DONE")
        },
        { "{\"visible\":\"true\",\"productId\":7,\"clientPurchaseId\":null,\"orderNo\":[\"N\"]}", PurchaseEventPayload.Empty },
        { "{\"visible\":1}", PurchaseEventPayload.Empty },
        { "{not json", PurchaseEventPayload.Empty },
        { "[{\"productId\":\"coins.small\"}]", PurchaseEventPayload.Empty },
    };

    [Theory]
    [MemberData(nameof(PurchaseEvents))]
    public void Purchase_events_keep_only_members_of_their_kind(string json, PurchaseEventPayload expected) =>
        Assert.Equal(expected, PurchaseEventPayload.Parse(json));

    /// <summary>
    /// The first two arguments are parsed and ok. The reward is a string that holds JSON, so a real
    /// array reads as null, and so does the numeric key, while ok stays true; a caller has to check
    /// key and reward separately. "{}" counts as parsed, a repeated member does not.
    /// </summary>
    public static TheoryData<string, RedeemResultPayload> RedeemResults => new()
    {
        { "{\"ok\":true,\"transactionKey\":\"tx-1\",\"rewardJson\":\"[]\"}", new RedeemResultPayload(true, true, null, null, "tx-1", "[]") },
        { "{\"ok\":\"true\",\"errorCode\":\"CODE_USED\",\"message\":\"used\"}", new RedeemResultPayload(true, false, "CODE_USED", "used", null, null) },
        { "{\"ok\":true,\"transactionKey\":5,\"rewardJson\":[]}", new RedeemResultPayload(true, true, null, null, null, null) },
        { "{}", new RedeemResultPayload(true, false, null, null, null, null) },
        { "", RedeemResultPayload.Unparsed },
        { "{\"ok\":true,\"ok\":true}", RedeemResultPayload.Unparsed },
    };

    [Theory]
    [MemberData(nameof(RedeemResults))]
    public void Redeem_results_tell_an_unparsed_answer_from_one_without_members(string json, RedeemResultPayload expected) =>
        Assert.Equal(expected, RedeemResultPayload.Parse(json));

    /// <summary>
    /// hasCode follows the presence of the errorCode member, whatever its kind: null and 3 both
    /// give true with a null code. A null code alone therefore does not mean that no error was
    /// named.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true}", true, true, false, null)]
    [InlineData("{\"ok\":false}", true, false, false, null)]
    [InlineData("{\"ok\":false,\"errorCode\":null}", true, false, true, null)]
    [InlineData("{\"ok\":false,\"errorCode\":\"SDK_CONFIG_REJECTED\"}", true, false, true, "SDK_CONFIG_REJECTED")]
    [InlineData("{\"ok\":false,\"errorCode\":3}", true, false, true, null)]
    [InlineData("nope", false, false, false, null)]
    public void An_init_result_says_whether_it_names_an_error_code_even_one_of_another_kind(string json, bool parsed, bool ok, bool hasCode, string? code) =>
        Assert.Equal(new InitResultPayload(parsed, ok, hasCode, code), InitResultPayload.Read(SdkEventTable.TryParse(json)));

    /// <summary>
    /// The fallback is 0 for a fraction, for a number in quotes and for an integer beyond the range
    /// of long, such as the twenty nines here. A stage that is missing or not a string becomes
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"stage\":\"auth\",\"progress\":40}", "auth", 40L)]
    [InlineData("{\"stage\":\"auth\",\"progress\":2.5}", "auth", 0L)]
    [InlineData("{\"stage\":1,\"progress\":99999999999999999999}", "", 0L)]
    [InlineData("{\"progress\":\"40\"}", "", 0L)]
    public void Bootstrap_progress_reads_an_integer_or_zero(string json, string stage, long progress) =>
        Assert.Equal(new BootstrapProgressPayload(stage, progress), BootstrapProgressPayload.Read(SdkEventTable.TryParse(json)));

    [Fact]
    public void Payloads_that_change_nothing_when_they_do_not_parse_read_as_none()
    {
        // "[1]" is valid JSON, but its root is an array, so TryParse returns null without
        // throwing.
        var unparsed = SdkEventTable.TryParse("[1]");

        Assert.Null(unparsed);
        Assert.Null(BootstrapBlockedPayload.Read(unparsed));
        Assert.Null(BootstrapProgressPayload.Read(unparsed));
        Assert.Null(LoginStatePayload.Read(unparsed));
        Assert.Null(CloudSyncStatePayload.Read(unparsed));
        Assert.Null(RecoveryStatePayload.Read(unparsed));
        Assert.Null(TelemetryStatePayload.Read(unparsed));
        Assert.Null(SdkLogPayload.Read(unparsed));
        Assert.Null(RedeemStatePayload.Read(unparsed));
        Assert.Null(PurchaseVerifiedInput.Read(unparsed));
        // An object that parses still gives a record when its members are unusable, and the
        // fallback depends on the member: retryable becomes false, level null and message empty
        // text. The difference from a null record matters, because SdkEventTable skips the handler
        // for null.
        Assert.Equal(new BootstrapBlockedPayload("E", false), BootstrapBlockedPayload.Read(SdkEventTable.TryParse("{\"errorCode\":\"E\",\"retryable\":\"yes\"}")));
        Assert.Equal(new SdkLogPayload(null, "auth", ""), SdkLogPayload.Read(SdkEventTable.TryParse("{\"level\":2,\"tag\":\"auth\",\"message\":{}}")));
        Assert.Equal(new RedeemStatePayload(null), RedeemStatePayload.Read(SdkEventTable.TryParse("{\"state\":7}")));
    }
}
