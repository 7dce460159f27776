namespace Corvane.Game.LevelSystem.Rules;

/// <summary>How a step of a round left the game: going on, won (the adventure target is met), out of moves (the revive is offered), or lost (the revive declined).</summary>
public enum RoundEnding
{
    None,
    Won,
    ReviveOffered,
    Lost,
}
