namespace Corvane.Game.LevelSystem.Data;

/// <summary>A pre-placed block of an adventure level; a non-empty collectable name makes it a collectable piece.</summary>
public sealed class AdventurePreloadLevelData : PreloadLevelData
{
    [LevelDataPicker(LevelDataType.CollectableObject)]
    public string collectableName = string.Empty;
}
