namespace Corvane;

/// <summary>The classic (endless) level.</summary>
public sealed class InfiniteModeLevelData : LevelData
{
}
