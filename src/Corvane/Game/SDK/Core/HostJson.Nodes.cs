using System.Text.Json;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>Strict typed reads of parsed members: each answers only for the exact JSON kind it names.</summary>
public static partial class HostJson
{
    public static bool IsString(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.String;

    public static bool IsBoolean(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    /// <summary>A JSON number written without fraction or exponent (1 is an integer, 1.0 and 1e0 are not).</summary>
    public static bool IsInteger(JsonNode? node)
    {
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number) return false;
        if (value.TryGetValue<JsonElement>(out var element)) return IsIntegerText(element.GetRawText());
        return value.TryGetValue<long>(out _) || value.TryGetValue<int>(out _);
    }

    /// <summary>The string of a member that is a JSON string; none for any other kind or a missing member.</summary>
    public static string? StringOf(JsonNode? node) => IsString(node) ? node!.GetValue<string>() : null;

    /// <summary>The value of a JSON boolean; none for any other kind.</summary>
    public static bool? BooleanOf(JsonNode? node) => IsBoolean(node) ? node!.GetValue<bool>() : null;

    /// <summary>
    /// The value of a JSON integer; none for any other kind. An integer outside 32 bits throws an
    /// <see cref="OverflowException"/>, which validators report by its kind's name.
    /// </summary>
    public static int? Int32Of(JsonNode? node)
    {
        var wide = Int64Of(node);
        if (wide == null) return null;
        if (wide < int.MinValue || wide > int.MaxValue) throw new OverflowException("integer does not fit 32 bits");
        return (int)wide.Value;
    }

    /// <summary>The value of a JSON integer; none for any other kind; an integer outside 64 bits throws.</summary>
    public static long? Int64Of(JsonNode? node)
    {
        if (!IsInteger(node)) return null;
        var value = (JsonValue)node!;
        if (value.TryGetValue<JsonElement>(out var element))
        {
            if (element.TryGetInt64(out var parsed)) return parsed;
            throw new OverflowException("integer does not fit 64 bits");
        }
        return value.TryGetValue<long>(out var direct) ? direct : value.GetValue<int>();
    }

    /// <summary>A 32-bit integer only when the member is a JSON integer that fits; otherwise none, never an error.</summary>
    public static int? TryInt32Of(JsonNode? node)
    {
        try
        {
            return Int32Of(node);
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    private static bool IsIntegerText(string raw) => raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
}
