using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "CloudSyncStateChanged": the cloud's state and its error code, empty when none.</summary>
public sealed record CloudSyncStatePayload(string State, string ErrorCode)
{
    public static CloudSyncStatePayload? Read(JsonObject? payload) =>
        payload == null ? null : new CloudSyncStatePayload(SdkPayload.String(payload, "state"), SdkPayload.String(payload, "errorCode"));
}
