using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "SdkLog": one of its own log lines, its level (none when not given), tag and text.</summary>
public sealed record SdkLogPayload(string? Level, string Tag, string Message)
{
    public static SdkLogPayload? Read(JsonObject? payload) => payload == null
        ? null
        : new SdkLogPayload(SdkPayload.OptionalString(payload, "level"), SdkPayload.String(payload, "tag"), SdkPayload.String(payload, "message"));
}
