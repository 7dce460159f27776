using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "RedeemStateChanged": the state of the request out, none when it is not a string.</summary>
public sealed record RedeemStatePayload(string? State)
{
    public static RedeemStatePayload? Read(JsonObject? payload) => payload == null ? null : new RedeemStatePayload(SdkPayload.OptionalString(payload, "state"));
}
