using Corvane.Modules.Currency;
using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A level: the board size, the colours of dealt figures, the dealing help and the reward.</summary>
public abstract class LevelData
{
    public Vector2Int size = new(8, 8);

    public bool useRandomColorsForDockFigures = true;

    public ElementSpriteType[] dockFiguresColors = Array.Empty<ElementSpriteType>();

    public DifficultyPreset? difficultyPreset;

    public CurrencyAmount completeReward = new();

    /// <summary>Overrides the database's start animation.</summary>
    public LevelAnimation? customSpawnAnimation;

    /// <summary>An id for content messages and tools; not part of the rules.</summary>
    public string name = string.Empty;

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
