/*
 * Checks and converts the fields of one parsed JSON file into variables the caller owns, and
 * gathers the problems in a list the caller supplies. The Try methods look a field up by name and,
 * on a bad value, add an error under its path and answer false with the ref target untouched. An
 * absent optional field answers true and also leaves the target alone, so callers set a default
 * first and must not take true to mean that the field was there. ReadRecords runs a callback over
 * an array and drops the items that give null.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ludix.Diagnostics;
using Ludix.Mathematics;

namespace Corvane.Game.Content;

/// <summary>
/// Strict readers over one content file's JSON. A field of the wrong JSON type is reported with the file and the
/// field's path and the reader answers false, so the caller can skip the record that holds it; a missing field keeps
/// its default; an unknown field is reported as a warning (it is usually a misspelt name).
/// </summary>
public sealed class ContentReader
{
    /// <summary>
    /// The caller's own list, appended to and not copied, so several readers can collect into one
    /// list.
    /// </summary>
    private readonly List<ContentMessage> messages;

    public ContentReader(string file, List<ContentMessage> messages)
    {
        File = file;
        this.messages = messages;
    }

    public string File { get; }

    public void Error(string field, string problem) => Add(LogLevel.Error, field, problem);

    public void Warning(string field, string problem) => Add(LogLevel.Warning, field, problem);

    /// <summary>Reports every member of the object that is not one of the known names.</summary>
    public void CheckKnownFields(JsonElement obj, string path, params string[] known)
    {
        // EnumerateObject throws on anything but an object, so ExpectObject has to succeed before
        // this is called.
        foreach (var member in obj.EnumerateObject())
        {
            // Names are compared exactly, so "Name" is reported where "name" is known. The result
            // is only a warning and does not make a record unusable.
            if (Array.IndexOf(known, member.Name) < 0) Warning(Join(path, member.Name), "unknown field, ignored.");
        }
    }

    /// <summary>
    /// The guard to call before the field readers: TryGetProperty throws on an element that is not
    /// an object. A JSON null fails here too.
    /// </summary>
    public bool ExpectObject(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object) return true;
        Error(path, $"expected an object but found {Describe(element)}.");
        return false;
    }

    /// <summary>The array at the field; a missing field is an empty array.</summary>
    public bool TryArray(JsonElement obj, string path, string field, out JsonElement array, bool required = false)
    {
        // The default element has the kind Undefined, which ReadRecords takes as empty.
        // Enumerating it directly would throw, so a caller that does so passes required: true.
        array = default;
        if (!obj.TryGetProperty(field, out var value))
        {
            if (!required) return true;
            Error(Join(path, field), "required field is missing.");
            return false;
        }
        // An explicit null counts as present and is refused here, even when the array is optional.
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(Join(path, field), $"expected an array but found {Describe(value)}.");
            return false;
        }
        array = value;
        return true;
    }

    /// <summary>
    /// Reads the records of an array in order into the list. A record the callback cannot use (it answers null, having
    /// reported why) is reported as skipped and the rest still load; an absent optional array reads as empty.
    /// </summary>
    public void ReadRecords<T>(JsonElement array, string arrayPath, string recordName, List<T> into, Func<JsonElement, string, T?> read) where T : class
    {
        if (array.ValueKind != JsonValueKind.Array) return;
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The index advances for skipped records too, so the path gives the position in the
            // file, which can differ from the position in the list.
            var path = Index(arrayPath, index++);
            var record = read(item, path);
            if (record != null) into.Add(record);
            else Error(path, $"the {recordName} is skipped.");
        }
    }

    public bool TryInt(JsonElement obj, string path, string field, ref int value, int min = int.MinValue)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        // The kind is tested first because TryGetInt32 throws on a non-number. IsInteger refuses
        // 3.0 by its spelling, and TryGetInt32 refuses 3000000000 because it does not fit.
        if (element.ValueKind != JsonValueKind.Number || !IsInteger(element) || !element.TryGetInt32(out var read))
        {
            Error(Join(path, field), $"expected a 32-bit integer but found {Describe(element)}.");
            return false;
        }
        if (read < min)
        {
            Error(Join(path, field), $"must be at least {min}, was {read}.");
            return false;
        }
        value = read;
        return true;
    }

    public bool TryFloat(JsonElement obj, string path, string field, ref float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        // A literal such as 1e400 can parse to infinity, hence the test for a finite result.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var read) || !double.IsFinite(read))
        {
            Error(Join(path, field), $"expected a number but found {Describe(element)}.");
            return false;
        }
        // Must come before the cast: 1e39 is a finite double but becomes infinity as a float, and
        // the default maximum of infinity would let it through.
        if (!IsFloatRange(read))
        {
            Error(Join(path, field), $"expected a number within {FloatRangeText} but found {Describe(element)}.");
            return false;
        }
        // Both bounds are inclusive and compared before narrowing, so with a maximum of 10 the
        // value 10.00000001 is refused although it would round to 10 as a float.
        if (read < min || read > max)
        {
            Error(Join(path, field), $"must lie in {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}, was {read.ToString(CultureInfo.InvariantCulture)}.");
            return false;
        }
        value = (float)read;
        return true;
    }

    public bool TryBool(JsonElement obj, string path, string field, ref bool value)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        // Only the JSON literals count; the string "true" and the numbers 0 and 1 are refused.
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error(Join(path, field), $"expected true or false but found {Describe(element)}.");
            return false;
        }
        value = element.GetBoolean();
        return true;
    }

    public bool TryString(JsonElement obj, string path, string field, ref string value, bool required = false)
    {
        if (!obj.TryGetProperty(field, out var element))
        {
            // Required asks only for presence: an empty string passes, and a caller that needs
            // text checks the length itself.
            if (!required) return true;
            Error(Join(path, field), "required field is missing.");
            return false;
        }
        if (element.ValueKind != JsonValueKind.String)
        {
            Error(Join(path, field), $"expected a string but found {Describe(element)}.");
            return false;
        }
        value = element.GetString()!;
        return true;
    }

    /// <summary>An enumeration member given by its name ("Red"), case-sensitive.</summary>
    public bool TryEnum<T>(JsonElement obj, string path, string field, ref T value) where T : struct, Enum
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        return TryEnumValue(element, Join(path, field), ref value);
    }

    /// <summary>
    /// Takes the element itself and its full path, so it also serves values that are not named
    /// fields, such as array items.
    /// </summary>
    public bool TryEnumValue<T>(JsonElement element, string path, ref T value) where T : struct, Enum
    {
        // Enum.TryParse also accepts numbers and comma-separated lists. IsDefined refuses a result
        // that matches no member, and the int test refuses "1" even where a member has that value.
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse<T>(element.GetString(), ignoreCase: false, out var parsed)
            && Enum.IsDefined(parsed) && !int.TryParse(element.GetString(), out _))
        {
            value = parsed;
            return true;
        }
        Error(path, $"expected one of {string.Join(", ", Enum.GetNames<T>())} but found {Describe(element)}.");
        return false;
    }

    /// <summary>An integer pair written as [x, y].</summary>
    public bool TryVector2Int(JsonElement obj, string path, string field, ref Vector2Int value, int min = int.MinValue)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        var fieldPath = Join(path, field);
        // The order matters: GetArrayLength throws on a non-array, the items are indexed only once
        // the length is known to be 2, and IsInteger makes sure each is a number before
        // TryGetInt32.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2
            || !IsInteger(element[0]) || !IsInteger(element[1])
            || !element[0].TryGetInt32(out var x) || !element[1].TryGetInt32(out var y))
        {
            Error(fieldPath, $"expected a pair of integers [x, y] but found {Describe(element)}.");
            return false;
        }
        if (x < min || y < min)
        {
            Error(fieldPath, $"both values must be at least {min}, were [{x}, {y}].");
            return false;
        }
        value = new Vector2Int(x, y);
        return true;
    }

    /// <summary>A number pair written as [x, y].</summary>
    public bool TryVector2(JsonElement obj, string path, string field, ref Vector2 value, float min = float.NegativeInfinity)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        var fieldPath = Join(path, field);
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2
            || element[0].ValueKind != JsonValueKind.Number || element[1].ValueKind != JsonValueKind.Number)
        {
            Error(fieldPath, $"expected a pair of numbers [x, y] but found {Describe(element)}.");
            return false;
        }
        // Both items are numbers by now, so a failure means the range: [1e39, 0] ends here and the
        // message quotes both as written.
        if (!TryReadFloat(element[0], out var x) || !TryReadFloat(element[1], out var y))
        {
            Error(fieldPath, $"expected a pair of numbers within {FloatRangeText} but found [{element[0].GetRawText()}, {element[1].GetRawText()}].");
            return false;
        }
        // The minimum applies to each value and is compared after conversion to float, whereas
        // TryFloat compares the double.
        if (x < min || y < min)
        {
            Error(fieldPath, $"both values must be at least {min.ToString(CultureInfo.InvariantCulture)}.");
            return false;
        }
        value = new Vector2(x, y);
        return true;
    }

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
    public bool TryColor(JsonElement obj, string path, string field, ref Color value)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        // The '#' is demanded here whatever the parser itself would accept; the digits are left to
        // TryParseHex.
        if (element.ValueKind == JsonValueKind.String && element.GetString()!.StartsWith('#') && Color.TryParseHex(element.GetString()!, out var parsed))
        {
            value = parsed;
            return true;
        }
        Error(Join(path, field), $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\" but found {Describe(element)}.");
        return false;
    }

    /// <summary>
    /// A JSON number as a float: false for anything else, and for a finite number beyond the float range, which a
    /// plain conversion would silently turn into infinity.
    /// </summary>
    public static bool TryReadFloat(JsonElement element, out float value)
    {
        // Failure leaves 0 in the output and reports nothing, so the caller words the error.
        value = 0f;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var read) || !double.IsFinite(read) || !IsFloatRange(read)) return false;
        value = (float)read;
        return true;
    }

    /// <summary>
    /// An empty path stands for the root: "" and "figures" give "figures", while "figures[2]" and
    /// "shape" give "figures[2].shape".
    /// </summary>
    public static string Join(string path, string field) => string.IsNullOrEmpty(path) ? field : path + "." + field;

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>
    /// The format rounds the limit to 3.4E+38 for the message; IsFloatRange tests the exact value.
    /// </summary>
    private static string FloatRangeText => "the float range (±" + float.MaxValue.ToString("0.#E+0", CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// The comparison is done in double, where the float limits are exact; NaN fails it.
    /// </summary>
    private static bool IsFloatRange(double value) => value is >= -float.MaxValue and <= float.MaxValue;

    /// <summary>
    /// Judges the raw text, not the value: 10 passes, while 10.0 and 1e1 do not. The kind test
    /// keeps out a string such as "5", whose raw text has none of these characters either.
    /// </summary>
    private static bool IsInteger(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Number) return false;
        var raw = element.GetRawText();
        return raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {element.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Keeps a long string from flooding a message: 41 characters become the first 40 and three
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private void Add(LogLevel level, string field, string problem) => messages.Add(new ContentMessage(level, File, field, problem));
}
