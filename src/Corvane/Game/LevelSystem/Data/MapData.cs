using System.Numerics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// Settings of the adventure map: the chunk templates (repeated bottom to top in this order) and where the map places
/// the current level, its bottom and its first unavailable level, in units of the visible height.
/// </summary>
public sealed class MapData
{
    public MapChunkData[] chunks = Array.Empty<MapChunkData>();

    public bool infiniteMap;

    public bool adjustForWideScreenes = true;

    public float currentLevelVerticalOffset = 0.4f;

    public float firstChunkMaxLevelVerticalOffset = 0.2f;

    public float lastLevelVerticalOffset = 0.7f;

    /// <summary>Whether the map can be laid out: at least one template, and every template with a button and a height.</summary>
    public bool IsUsable
    {
        get
        {
            if (chunks.Length == 0) return false;
            foreach (var chunk in chunks)
            {
                if (chunk == null || chunk.levels.Length == 0 || !(chunk.height > 0f)) return false;
            }
            return true;
        }
    }

    /// <summary>The built-in map: a meadow of 10, a desert of 12 and a snowfield of 8 levels, winding up the screen.</summary>
    public static MapData CreateDefault() => new()
    {
        chunks =
        [
            Winding("meadow", MapTheme.Meadow, 10, 2000f),
            Winding("desert", MapTheme.Desert, 12, 2400f),
            Winding("snow", MapTheme.Snow, 8, 1650f),
        ],
    };

    /// <summary>A template whose buttons wind left and right up the strip, evenly spaced.</summary>
    public static MapChunkData Winding(string name, MapTheme theme, int count, float height)
    {
        var levels = new Vector2[count];
        var step = height / count;
        for (var i = 0; i < count; i++)
        {
            var y = step * (i + 0.5f);
            levels[i] = new Vector2(MathF.Round(MathF.Sin((i + 0.5f) / count * MathF.PI * 2f) * 250f), MathF.Round(y));
        }
        return new MapChunkData { name = name, theme = theme, height = height, levels = levels };
    }
}
