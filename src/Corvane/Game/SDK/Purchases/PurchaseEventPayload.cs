using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The members the SDK's purchase events carry (payment sheet, started, pending, canceled, start failed, finished). A
/// payload that does not parse reads as every member empty, as a payload without them does.
/// </summary>
public sealed record PurchaseEventPayload(bool Visible, string ProductId, string ClientPurchaseId, string OrderNo, string ErrorCode, string TransactionKey,
    string FinalizationState)
{
    public static readonly PurchaseEventPayload Empty = new(false, string.Empty, string.Empty, string.Empty, string.Empty, string.Empty, string.Empty);

    public static PurchaseEventPayload Read(JsonObject? payload) => payload == null
        ? Empty
        : new PurchaseEventPayload(SdkPayload.IsTrue(payload, "visible"), SdkPayload.String(payload, "productId"), SdkPayload.String(payload, "clientPurchaseId"),
            SdkPayload.String(payload, "orderNo"), SdkPayload.String(payload, "errorCode"), SdkPayload.String(payload, "transactionKey"),
            SdkPayload.String(payload, "finalizationState"));

    /// <summary>The SDK's text, read as the event router reads it.</summary>
    public static PurchaseEventPayload Parse(string? payloadJson) => Read(SdkEventTable.TryParse(payloadJson));
}
