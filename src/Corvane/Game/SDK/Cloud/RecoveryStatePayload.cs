using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "RecoveryStateChanged": the recovery chain it follows.</summary>
public sealed record RecoveryStatePayload(string Chain)
{
    public static RecoveryStatePayload? Read(JsonObject? payload) => payload == null ? null : new RecoveryStatePayload(SdkPayload.String(payload, "chain"));
}
