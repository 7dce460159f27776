using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "OnInitResult": whether it parsed, whether initialize went well, and the error code when it names one.</summary>
public sealed record InitResultPayload(bool Parsed, bool Ok, bool HasErrorCode, string? ErrorCode)
{
    public static InitResultPayload Read(JsonObject? payload) => payload == null
        ? new InitResultPayload(false, false, false, null)
        : new InitResultPayload(true, SdkPayload.IsTrue(payload, "ok"), payload.ContainsKey("errorCode"), SdkPayload.OptionalString(payload, "errorCode"));
}
