namespace Corvane.Game.LevelSystem.Data;

/// <summary>The kind of target of an adventure level.</summary>
public enum LevelRequirementType
{
    Score = 0,
    Collectables = 1,
}
