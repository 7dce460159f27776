using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "BootstrapBlocked": its error code and whether it keeps trying by itself.</summary>
public sealed record BootstrapBlockedPayload(string? ErrorCode, bool Retryable)
{
    public static BootstrapBlockedPayload? Read(JsonObject? payload) =>
        payload == null ? null : new BootstrapBlockedPayload(SdkPayload.OptionalString(payload, "errorCode"), SdkPayload.IsTrue(payload, "retryable"));
}
