using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "TelemetryStateChanged": the telemetry state and its error code.</summary>
public sealed record TelemetryStatePayload(string State, string ErrorCode)
{
    public static TelemetryStatePayload? Read(JsonObject? payload) =>
        payload == null ? null : new TelemetryStatePayload(SdkPayload.String(payload, "state"), SdkPayload.String(payload, "errorCode"));
}
