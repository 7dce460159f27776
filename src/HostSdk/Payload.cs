/*
 * Turns name and value pairs into compact JSON text through an in-memory UTF-8 writer, so escaping
 * is left to the writer; it keeps no state between calls.
 */
using System.Text;
using System.Text.Json;

namespace HostSdk;

/// <summary>Writes the small JSON objects of events and requests: a flat list of names and values (text, numbers, booleans, null, or raw JSON).</summary>
internal static class Payload
{
    public static string Of(params (string Name, object? Value)[] members)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes; reading the buffer
        // before that would give truncated JSON.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                // Names are written in argument order and not checked for duplicates.
                writer.WritePropertyName(name);
                switch (value)
                {
                    case null: writer.WriteNullValue(); break;
                    case string s: writer.WriteStringValue(s); break;
                    case bool b: writer.WriteBooleanValue(b); break;
                    case int i: writer.WriteNumberValue(i); break;
                    case long l: writer.WriteNumberValue(l); break;
                    case JsonElement e: e.WriteTo(writer); break;
                    // Null is matched above, so GetType cannot fail here; a double or an enum, for
                    // example, throws.
                    default: throw new ArgumentException($"No JSON form for {value.GetType().Name}.", nameof(members));
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
