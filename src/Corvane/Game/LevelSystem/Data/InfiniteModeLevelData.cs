namespace Corvane.Game.LevelSystem.Data;

/// <summary>The classic (endless) level.</summary>
public sealed class InfiniteModeLevelData : LevelData
{
}
