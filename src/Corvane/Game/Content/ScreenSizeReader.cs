/*
 * Turns the "screenSizes" array into ScreenSize layouts. ReadRecords runs ReadLayout on the
 * entries, which checks required fields, reads the values and settles the aspect ratio; TryVector3
 * handles the positions, which may have two or three numbers. Failure has two forms: null when the
 * root or the array is unusable, and an empty array, with an error, when no layout survives.
 * Errors and warnings go to the ContentReader passed in.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvane.Game.LevelResize;

namespace Corvane.Game.Content;

/// <summary>Reads the screen layouts file: the reference screens and, for each, the dock and board area placement.</summary>
public static class ScreenSizeReader
{
    /// <summary>How far an authored aspect ratio may lie from its own width and height before it is reported.</summary>
    public const float ASPECT_RATIO_TOLERANCE = 0.01f;

    private static readonly string[] fields = { "note", "width", "height", "aspectRatio", "dockPosition", "areaSize", "areaPosition" };

    /// <summary>
    /// Tested by hand in ReadLayout, since the Try readers accept an absent field and keep its
    /// initial value.
    /// </summary>
    private static readonly string[] requiredFields = { "width", "height", "dockPosition" };

    public static ScreenSize[]? Read(JsonElement root, ContentReader reader)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "screenSizes");
        if (!reader.TryArray(root, "", "screenSizes", out var array, required: true)) return null;
        var list = new List<ScreenSize>();
        reader.ReadRecords(array, "screenSizes", "layout", list, (item, path) => ReadLayout(item, path, reader));
        if (list.Count == 0) reader.Error("screenSizes", "no usable layout; the dock keeps the game scene's own position.");
        return list.ToArray();
    }

    private static ScreenSize? ReadLayout(JsonElement item, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(item, path)) return null;
        reader.CheckKnownFields(item, path, fields);
        var layout = new ScreenSize();
        var missing = false;
        foreach (var required in requiredFields)
        {
            if (item.TryGetProperty(required, out _)) continue;
            reader.Error(ContentReader.Join(path, required), "required field is missing.");
            missing = true;
        }
        if (missing) return null;
        // NaN marks an aspect ratio the file does not give; a written one is at least 1, so the
        // two cannot be confused.
        var aspect = float.NaN;
        var ok = reader.TryString(item, path, "note", ref layout.note)
            & reader.TryFloat(item, path, "width", ref layout.width, 1f)
            & reader.TryFloat(item, path, "height", ref layout.height, 1f)
            & reader.TryFloat(item, path, "aspectRatio", ref aspect, 1f)
            & TryVector3(item, path, "dockPosition", ref layout.dockPosition, reader)
            & reader.TryVector2(item, path, "areaSize", ref layout.areaSize, min: 0.5f)
            & TryVector3(item, path, "areaPosition", ref layout.areaPosition, reader);
        if (!ok) return null;

        var own = ScreenSize.AspectRatioOf(layout.width, layout.height);
        if (float.IsNaN(aspect))
        {
            layout.aspectRatio = own;
        }
        else
        {
            layout.aspectRatio = aspect;
            // For 1080 x 1920 the own ratio is 1920 / 1080 = 1.778. A written 1.78 is about 0.002
            // off and passes quietly; 1.8 is about 0.022 off, which warns, yet 1.8 is still
            // stored.
            if (MathF.Abs(aspect - own) > ASPECT_RATIO_TOLERANCE)
            {
                reader.Warning(ContentReader.Join(path, "aspectRatio"), $"{Format(aspect)} differs from the layout's own {Format(own)} (long side over short side); the written value is used.");
            }
        }
        return layout;
    }

    /// <summary>A world position written as [x, y] or [x, y, z].</summary>
    private static bool TryVector3(JsonElement obj, string path, string field, ref Vector3 value, ContentReader reader)
    {
        if (!obj.TryGetProperty(field, out var element)) return true;
        // Length 0 stands for a value that is not an array, so one test refuses wrong types and
        // wrong counts together.
        var length = element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : 0;
        if (length is not (2 or 3))
        {
            reader.Error(ContentReader.Join(path, field), "expected a position [x, y] or [x, y, z] of numbers.");
            return false;
        }
        Span<float> read = stackalloc float[3];
        for (var i = 0; i < length; i++)
        {
            if (!ContentReader.TryReadFloat(element[i], out read[i]))
            {
                reader.Error(ContentReader.Join(path, field), "expected a position [x, y] or [x, y, z] of numbers within the float range.");
                return false;
            }
        }
        // Assigned only when the numbers have been read, so a bad position leaves the target
        // unchanged. For [x, y] the third slot was not written; z is 0 because C# clears
        // stackalloc memory by default, which SkipLocalsInit would turn off.
        value = new Vector3(read[0], read[1], read[2]);
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on each machine: 1.7778 is written as
    /// 1.778.
    /// </summary>
    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
