namespace Corvane.Game.Replays;

/// <summary>How a recorded game ended: still running when it was kept, lost, or (Adventure) won.</summary>
public enum ReplayOutcome
{
    Interrupted,
    Failed,
    Completed,
}
