namespace Corvane.Game.LevelSystem.Data;

/// <summary>The colour of a block.</summary>
public enum ElementSpriteType
{
    Red = 0,
    Orange = 1,
    Yellow = 2,
    Green = 3,
    Cyan = 4,
    Blue = 5,
    Purple = 6,
}
