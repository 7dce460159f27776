namespace Corvane.Game.Replays;

/// <summary>The session's replay: the player running or last run.</summary>
public sealed class ReplayRun
{
    public ReplayPlayer? Player { get; set; }
}
