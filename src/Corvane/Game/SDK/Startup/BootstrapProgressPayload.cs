using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "BootstrapProgress": the stage it reached and its progress as an integer.</summary>
public sealed record BootstrapProgressPayload(string Stage, long Progress)
{
    public static BootstrapProgressPayload? Read(JsonObject? payload) =>
        payload == null ? null : new BootstrapProgressPayload(SdkPayload.String(payload, "stage"), SdkPayload.Integer(payload, "progress"));
}
