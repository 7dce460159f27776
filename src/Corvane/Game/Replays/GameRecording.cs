namespace Corvane.Game.Replays;

/// <summary>
/// What the recorder keeps for the session: the game being recorded, the last one that ended, a record whose random
/// state the next level load puts back, the pick waiting for its placement, and what the level being loaded started from.
/// </summary>
public sealed class GameRecording
{
    public GameRecord? Current { get; set; }

    public GameRecord? LastEnded { get; set; }

    public GameRecord? PendingReplay { get; set; }

    /// <summary>Game time at which the current game's board was ready.</summary>
    public float StartTime { get; set; }

    /// <summary>The dock slot lifted last, until its figure is placed; -1 when none is.</summary>
    public int PickedSlot { get; set; } = -1;

    public int? LoadingSeed { get; set; }

    public ulong LoadingState { get; set; }

    public GameStartState LoadingStartState { get; set; } = new();
}
