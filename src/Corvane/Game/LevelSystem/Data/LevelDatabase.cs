using Ludix.Core;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>The levels (adventure list and classic level), the board animations, the figure catalogue and the collectable kinds.</summary>
public sealed class LevelDatabase
{
    /// <summary>How many draws <see cref="GetRandomLevel"/> makes before it takes whatever it drew.</summary>
    public const int RANDOM_LEVEL_ATTEMPTS = 101;

    public AdventureModeLevelData[] levels = Array.Empty<AdventureModeLevelData>();

    public InfiniteModeLevelData? infiniteLevelData;

    public LevelAnimation? defaultSpawnAnimation;

    public LevelAnimation? failAnimation;

    public LevelFigure[] figures = Array.Empty<LevelFigure>();

    public CollectableData[] collectables = Array.Empty<CollectableData>();

    public int AmountOfLevels => levels.Length;

    /// <summary>The level at the index; past either end a random level, so the adventure never ends.</summary>
    public AdventureModeLevelData GetLevel(int index) =>
        index >= 0 && index < levels.Length ? levels[index] : GetRandomLevel();

    /// <summary>A level flagged for the randomizer: the first such level drawn, or the 101st level drawn whatever its flag.</summary>
    public AdventureModeLevelData GetRandomLevel()
    {
        if (levels.Length == 0) throw new InvalidOperationException("The level database holds no adventure level to pick from.");
        AdventureModeLevelData level = null!;
        for (var i = 0; i < RANDOM_LEVEL_ATTEMPTS; i++)
        {
            level = levels[RandomSource.Range(0, levels.Length)];
            if (level.useInRandomizer) return level;
        }
        return level;
    }

    /// <summary>The first collectable kind with the id, or null.</summary>
    public CollectableData? GetCollectable(string id)
    {
        foreach (var collectable in collectables)
        {
            if (collectable.id == id) return collectable;
        }
        return null;
    }
}
