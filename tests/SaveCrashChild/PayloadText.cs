using System.Text.Json;

namespace SaveCrashChild;

/// <summary>Reads one member of an SDK event's payload as text; missing members and payloads that do not parse read as null.</summary>
public static class PayloadText
{
    public static string? Member(string payload, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(payload);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(name, out var value)
                ? value.ValueKind == JsonValueKind.String ? value.GetString() : value.ToString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
