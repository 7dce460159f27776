using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace NuvaroSDK;

/// <summary>Writes the small flat JSON objects the facade hands to the SDK and to its own subscribers.</summary>
public static class Json
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = new SdkTextEncoder() };

    /// <summary>
    /// A compact object from a flat list key, value, key, value. Keys and strings are escaped, booleans are true or false,
    /// null is null, numbers are their invariant text and any other value is the string of its invariant text.
    /// </summary>
    public static string Object(params object?[] keyValuePairs)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        if (keyValuePairs.Length % 2 != 0) throw new ArgumentException("Json.Object needs key and value pairs.", nameof(keyValuePairs));
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            for (var i = 0; i < keyValuePairs.Length; i += 2)
            {
                writer.WritePropertyName(keyValuePairs[i]?.ToString() ?? string.Empty);
                WriteValue(writer, keyValuePairs[i + 1]);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The text made safe inside a JSON string: backslash, quote, line feed and carriage return get their short escapes,
    /// tab, backspace and form feed theirs, and every other control character a \u escape, so the result is always valid.
    /// </summary>
    public static string Escape(string? s)
    {
        if (string.IsNullOrEmpty(s)) return string.Empty;
        StringBuilder? text = null;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            var escape = EscapeOf(c);
            if (escape == null)
            {
                text?.Append(c);
                continue;
            }
            text ??= new StringBuilder(s, 0, i, s.Length + 8);
            text.Append(escape);
        }
        return text?.ToString() ?? s;
    }

    /// <summary>The escape of one character, or null when it is written as it is (everything but quote, backslash and controls).</summary>
    internal static string? EscapeOf(char c) => c switch
    {
        '\\' => "\\\\",
        '"' => "\\\"",
        '\n' => "\\n",
        '\r' => "\\r",
        '\t' => "\\t",
        '\b' => "\\b",
        '\f' => "\\f",
        _ => c < ' ' ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : null,
    };

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                // Numbers keep the text they have always had on the wire (1.5, -12), not the writer's own number format.
                writer.WriteRawValue(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture), skipInputValidation: true);
                break;
            case IFormattable formattable:
                writer.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.ToString() ?? string.Empty);
                break;
        }
    }
}
