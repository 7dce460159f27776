using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.LevelMap;

/// <summary>The map's chunk sequence as plain rules: chunk k is made from template k modulo the template count and starts after the buttons of the chunks below it.</summary>
public static class MapLayout
{
    /// <summary>The template chunk <paramref name="chunkId"/> is made from.</summary>
    public static MapChunkData TemplateOf(MapData data, int chunkId) => data.chunks[chunkId % data.chunks.Length];

    /// <summary>The chunk holding a level: its id and its first level index.</summary>
    public static (int ChunkId, int StartLevel) FindChunk(MapData data, int levelIndex)
    {
        var total = 0;
        var id = 0;
        while (true)
        {
            var count = TemplateOf(data, id).levels.Length;
            if (total + count > levelIndex) return (id, total);
            total += count;
            id++;
        }
    }
}
