using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The SDK's "RedeemResult": whether it parsed, whether the server accepted the code, its error code and message, and on
/// success the transaction key and the reward text. Members of another kind than a string read as none.
/// </summary>
public sealed record RedeemResultPayload(bool Parsed, bool Ok, string? ErrorCode, string? Message, string? TransactionKey, string? RewardJson)
{
    public static readonly RedeemResultPayload Unparsed = new(false, false, null, null, null, null);

    public static RedeemResultPayload Read(JsonObject? payload) => payload == null
        ? Unparsed
        : new RedeemResultPayload(true, SdkPayload.IsTrue(payload, "ok"), SdkPayload.OptionalString(payload, "errorCode"), SdkPayload.OptionalString(payload, "message"),
            SdkPayload.OptionalString(payload, "transactionKey"), SdkPayload.OptionalString(payload, "rewardJson"));

    /// <summary>The SDK's text, read as the event router reads it.</summary>
    public static RedeemResultPayload Parse(string? payloadJson) => Read(SdkEventTable.TryParse(payloadJson));
}
