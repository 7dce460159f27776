using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The SDK's "GuestUpgradeResult": whether the guest now has a name, the name, and why not otherwise.</summary>
public sealed record GuestUpgradePayload(bool Ok, string DisplayName, string ErrorCode)
{
    public static GuestUpgradePayload? Read(JsonObject? payload) =>
        payload == null ? null : new GuestUpgradePayload(SdkPayload.IsTrue(payload, "ok"), SdkPayload.String(payload, "displayName"), SdkPayload.String(payload, "errorCode"));
}
