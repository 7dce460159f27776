using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "LoginStateChanged": the sign-in state and the start-up failure it names.</summary>
public sealed record LoginStatePayload(string State, string StartupFailure)
{
    public static LoginStatePayload? Read(JsonObject? payload) =>
        payload == null ? null : new LoginStatePayload(SdkPayload.String(payload, "state"), SdkPayload.String(payload, "startupFailure"));
}
