using System.Globalization;
using System.Text;

namespace NuvaroSDK;

/// <summary>Writes the small flat JSON objects the facade hands to the SDK and to its own subscribers.</summary>
public static class Json
{
    /// <summary>
    /// A compact object from a flat list key, value, key, value. Strings are escaped, booleans are true or false, null is
    /// null and other values use their invariant text form. Keys are written as given.
    /// </summary>
    public static string Object(params object?[] keyValuePairs)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        if (keyValuePairs.Length % 2 != 0) throw new ArgumentException("Json.Object needs key and value pairs.", nameof(keyValuePairs));
        var text = new StringBuilder("{");
        for (var i = 0; i < keyValuePairs.Length; i += 2)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(keyValuePairs[i]).Append("\":");
            AppendValue(text, keyValuePairs[i + 1]);
        }
        return text.Append('}').ToString();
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
            var escape = c switch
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

    private static void AppendValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                text.Append('"').Append(Escape(s)).Append('"');
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case IFormattable formattable:
                text.Append(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                text.Append(value);
                break;
        }
    }
}
