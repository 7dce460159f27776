using Ludix.Mathematics;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A block already on the board when a level starts.</summary>
public class PreloadLevelData
{
    public Vector2Int position;

    /// <summary>Take a random allowed colour instead of <see cref="spriteType"/>.</summary>
    public bool useRandomSprite;

    public ElementSpriteType spriteType;
}
