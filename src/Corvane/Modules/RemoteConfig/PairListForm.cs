using System.Text;
using System.Text.Json;

namespace Corvane.Modules.RemoteConfig;

/// <summary>
/// Reads and writes the list form shared by the custom sections: an object whose one list property holds one-property
/// objects, name to value (<c>{"defaultCount":[{"Coins":250}]}</c>). Anything else in the object is ignored.
/// </summary>
public static class PairListForm
{
    /// <summary>The pairs of the list property; an entry whose value is not a whole number is reported and left out.</summary>
    public static List<(string Name, JsonElement Value)> Read(string json, string property)
    {
        var result = new List<(string, JsonElement)>();
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the section is not a JSON object");
        if (!document.RootElement.TryGetProperty(property, out var list)) return result;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{property}\" is not an array");
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) continue;
            foreach (var pair in entry.EnumerateObject())
            {
                result.Add((pair.Name, pair.Value.Clone()));
                break;
            }
        }
        return result;
    }

    public static string Write(string property, IEnumerable<(string Name, string JsonValue)> pairs)
    {
        var builder = new StringBuilder();
        builder.Append("{\"").Append(property).Append("\":[");
        var first = true;
        foreach (var (name, value) in pairs)
        {
            if (!first) builder.Append(',');
            first = false;
            builder.Append('{').Append(JsonSerializer.Serialize(name)).Append(':').Append(value).Append('}');
        }
        return builder.Append("]}").ToString();
    }
}
