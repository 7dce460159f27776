namespace Corvane.Game.LevelSystem.Data;

/// <summary>
/// Settings of the adventure map. Only the scalar settings live here so far; the chunk templates arrive with the map
/// screen itself.
/// </summary>
public sealed class MapData
{
    public bool infiniteMap;

    public bool adjustForWideScreenes = true;

    public float currentLevelVerticalOffset = 0.4f;

    public float firstChunkMaxLevelVerticalOffset = 0.2f;

    public float lastLevelVerticalOffset = 0.7f;
}
