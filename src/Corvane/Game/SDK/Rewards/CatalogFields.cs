using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The field checks the catalog files share; each message names the JSON property.</summary>
internal static class CatalogFields
{
    public static string RequiredString(JsonObject owner, string key)
    {
        var value = HostJson.StringOf(owner[key]) ?? throw new HostDataException(key + " must be a string");
        if (string.IsNullOrWhiteSpace(value)) throw new HostDataException(key + " must not be empty");
        return value;
    }

    public static bool RequiredBoolean(JsonObject owner, string key) =>
        HostJson.BooleanOf(owner[key]) ?? throw new HostDataException(key + " must be a boolean");

    /// <summary>Absent gives the default; present of another kind, JSON null included, is an error.</summary>
    public static bool OptionalBoolean(JsonObject owner, string key, bool fallback)
    {
        if (!owner.TryGetPropertyValue(key, out var node)) return fallback;
        return HostJson.BooleanOf(node) ?? throw new HostDataException(key + " must be a boolean");
    }

    /// <summary>Absent gives the default; present of another kind, JSON null included, is an error.</summary>
    public static string OptionalString(JsonObject owner, string key, string fallback)
    {
        if (!owner.TryGetPropertyValue(key, out var node)) return fallback;
        return HostJson.StringOf(node) ?? throw new HostDataException(key + " must be a string");
    }
}
