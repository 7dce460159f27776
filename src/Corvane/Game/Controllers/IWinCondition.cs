namespace Corvane.Game.Controllers;

/// <summary>The target of an adventure level (a score to reach, pieces to collect); the play controller asks it after every score change and collection.</summary>
public interface IWinCondition
{
    bool IsWinConditionMet();
}
