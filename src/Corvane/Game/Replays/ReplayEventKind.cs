namespace Corvane.Game.Replays;

/// <summary>What a recorded step of a game was: a figure placed from the dock, or an answer to the revive offer.</summary>
public enum ReplayEventKind
{
    Place,
    Revive,
}
