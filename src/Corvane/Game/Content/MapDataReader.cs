/*
 * Builds the adventure map's data from JSON, all or nothing. Read takes the settings first, then
 * passes the entries of "chunks" one by one to ReadChunk, which checks a template and its button
 * positions. A null from ReadChunk ends the read through Refuse, which reports the reason and
 * returns null. Errors go to the ContentReader passed in; the class keeps no state, and a null
 * result tells the caller to use the built-in map.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Content;

/// <summary>
/// Reads the adventure map file: its settings and chunk templates. A map the menu could not lay out (no templates, a
/// template without a level button or without a height) is refused as a whole, so the built-in map is used instead
/// of one that would divide by zero or never fill the screen.
/// </summary>
public static class MapDataReader
{
    public const string REFUSED_SUFFIX = "the built-in map is used.";

    public static MapData? Read(JsonElement root, ContentReader reader)
    {
        if (!reader.ExpectObject(root, "")) return null;
        reader.CheckKnownFields(root, "", "chunks", "infiniteMap", "adjustForWideScreenes", "currentLevelVerticalOffset", "firstChunkMaxLevelVerticalOffset", "lastLevelVerticalOffset");
        var data = new MapData();
        // The single & reads the remaining settings after one fails, so their errors come out
        // together. The three offsets are limited to 0..1.
        var ok = reader.TryBool(root, "", "infiniteMap", ref data.infiniteMap)
            & reader.TryBool(root, "", "adjustForWideScreenes", ref data.adjustForWideScreenes)
            & reader.TryFloat(root, "", "currentLevelVerticalOffset", ref data.currentLevelVerticalOffset, 0f, 1f)
            & reader.TryFloat(root, "", "firstChunkMaxLevelVerticalOffset", ref data.firstChunkMaxLevelVerticalOffset, 0f, 1f)
            & reader.TryFloat(root, "", "lastLevelVerticalOffset", ref data.lastLevelVerticalOffset, 0f, 1f);
        if (!ok)
        {
            reader.Error("", "the map settings are unusable; " + REFUSED_SUFFIX);
            return null;
        }
        if (!reader.TryArray(root, "", "chunks", out var array, required: true)) return Refuse(reader, "chunks", "no chunk templates");
        // An empty array passes TryArray, so it needs its own refusal.
        if (array.GetArrayLength() == 0) return Refuse(reader, "chunks", "no chunk templates");

        var chunks = new List<MapChunkData>();
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            var path = ContentReader.Index("chunks", index++);
            var chunk = ReadChunk(item, path, reader);
            // One bad template would shift every level after it to another place, so the whole map is refused.
            if (chunk == null) return Refuse(reader, path, "an unusable chunk template");
            chunks.Add(chunk);
        }
        data.chunks = chunks.ToArray();
        return data;
    }

    /// <summary>
    /// Returns null on its only path, so Read can report and leave in one statement.
    /// </summary>
    private static MapData? Refuse(ContentReader reader, string field, string what)
    {
        reader.Error(field, what + "; " + REFUSED_SUFFIX);
        return null;
    }

    private static MapChunkData? ReadChunk(JsonElement item, string path, ContentReader reader)
    {
        if (!reader.ExpectObject(item, path)) return null;
        reader.CheckKnownFields(item, path, "name", "theme", "height", "levels");
        var chunk = new MapChunkData();
        // Height is read before the buttons because it bounds their y below. The range starts at
        // 1, which rules out a written height of zero.
        if (!reader.TryString(item, path, "name", ref chunk.name)
            | !reader.TryEnum(item, path, "theme", ref chunk.theme)
            | !reader.TryFloat(item, path, "height", ref chunk.height, 1f, 100000f))
        {
            return null;
        }
        if (!reader.TryArray(item, path, "levels", out var levels, required: true)) return null;
        var levelsPath = ContentReader.Join(path, "levels");
        if (levels.GetArrayLength() == 0)
        {
            reader.Error(levelsPath, "a chunk needs at least one level button.");
            return null;
        }
        var points = new Vector2[levels.GetArrayLength()];
        var i = 0;
        foreach (var level in levels.EnumerateArray())
        {
            var levelPath = ContentReader.Index(levelsPath, i);
            // The array length is tested before level[0] and level[1] are indexed, as JsonElement
            // throws when the index is out of range. Three numbers are refused as well as one.
            if (level.ValueKind != JsonValueKind.Array || level.GetArrayLength() != 2
                || !ContentReader.TryReadFloat(level[0], out var x) || !ContentReader.TryReadFloat(level[1], out var y))
            {
                reader.Error(levelPath, "expected a pair of numbers [x, y].");
                return null;
            }
            // x is measured from the middle of the chunk, so half the reference width is allowed
            // on each side; y runs from 0 to the height, both ends included. With a height of 500,
            // y = 500 passes and y = 501 is refused.
            if (MathF.Abs(x) > MapChunkData.REFERENCE_WIDTH / 2f || y < 0f || y > chunk.height)
            {
                reader.Error(levelPath, $"the button lies outside its chunk (x within ±{MapChunkData.REFERENCE_WIDTH / 2f}, y within 0..{chunk.height}).");
                return null;
            }
            points[i++] = new Vector2(x, y);
        }
        chunk.levels = points;
        return chunk;
    }
}
