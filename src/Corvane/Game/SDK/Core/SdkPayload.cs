using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The strict member reads the payload records share: a member counts only as the exact JSON kind it is read as; a
/// missing member or one of another kind reads as none.
/// </summary>
public static class SdkPayload
{
    /// <summary>A JSON string member; none for any other kind or a missing member.</summary>
    public static string? OptionalString(JsonObject payload, string key) => HostJson.StringOf(payload[key]);

    /// <summary>A JSON string member; empty for any other kind or a missing member.</summary>
    public static string String(JsonObject? payload, string key) => payload == null ? string.Empty : OptionalString(payload, key) ?? string.Empty;

    /// <summary>A JSON integer member; 0 when it is missing, of another kind, or too large to read.</summary>
    public static long Integer(JsonObject payload, string key)
    {
        try
        {
            return HostJson.Int64Of(payload[key]) ?? 0;
        }
        catch (OverflowException)
        {
            return 0;
        }
    }

    /// <summary>True only for a JSON true.</summary>
    public static bool IsTrue(JsonObject? payload, string key) => payload != null && HostJson.BooleanOf(payload[key]) == true;
}
