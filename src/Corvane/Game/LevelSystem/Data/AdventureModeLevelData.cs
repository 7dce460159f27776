namespace Corvane.Game.LevelSystem.Data;

/// <summary>A numbered adventure level with its target and pre-placed blocks.</summary>
public sealed class AdventureModeLevelData : LevelData
{
    public const float DEFAULT_COLLECTABLES_BLOCK_PERCENTAGE = 0.23f;

    /// <summary>The level may be picked when a level past the end of the list is requested.</summary>
    public bool useInRandomizer;

    public LevelRequirementType requirementType = LevelRequirementType.Score;

    public int requirementScore;

    public RequirementCollectableData[] requirementCollectables = Array.Empty<RequirementCollectableData>();

    public float collectableBlocksPercent = DEFAULT_COLLECTABLES_BLOCK_PERCENTAGE;

    public float collectableSpawnChance = 0.6f;

    public AdventurePreloadLevelData[] preloadLevelData = Array.Empty<AdventurePreloadLevelData>();
}
