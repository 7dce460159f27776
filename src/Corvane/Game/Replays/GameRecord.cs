using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Replays;

/// <summary>
/// Everything needed to play one game again: the content version it ran on, the mode and level, the random source's
/// seed and state when the level began loading, what the game started from (the coins, lives, skin and progress, and
/// the board: a continued Classic game starts from its kept state), every placement, revive answer and store visit
/// from the revive offer with its game time, and how and where it ended.
/// </summary>
public sealed class GameRecord
{
    public const string FORMAT = "corvane-replay";
    /// <summary>The layout this build writes and reads; version 1 had no <see cref="StartState"/>.</summary>
    public const int FORMAT_VERSION = 2;

    public string ContentVersion { get; set; } = string.Empty;

    public GameMode Mode { get; set; } = GameMode.Classic;

    /// <summary>The 0-based adventure level; 0 in Classic.</summary>
    public int LevelIndex { get; set; }

    /// <summary>The seed the random source was given, or null when it was seeded by the system.</summary>
    public int? Seed { get; set; }

    /// <summary>The random source's state when the level began loading.</summary>
    public ulong RandomState { get; set; }

    /// <summary>A Classic game continued from its kept state, which <see cref="Start"/> holds.</summary>
    public bool Continued { get; set; }

    /// <summary>The coins, lives, skin and progress the game started from.</summary>
    public GameStartState StartState { get; set; } = new();

    /// <summary>The board, dock, score and combo once the level had loaded.</summary>
    public BoardSnapshot Start { get; set; } = new();

    public List<ReplayEvent> Events { get; } = new();

    public ReplayOutcome Outcome { get; set; } = ReplayOutcome.Interrupted;

    /// <summary>Game seconds from the start to the end (or to the moment it was kept).</summary>
    public float EndTime { get; set; }

    /// <summary>The board, dock, score and combo at the end.</summary>
    public BoardSnapshot End { get; set; } = new();

    /// <summary>When the game started, UTC.</summary>
    public DateTime StartedAtUtc { get; set; }

    /// <summary>A new record of the same game from the same start, with no steps and no end yet.</summary>
    public GameRecord CopyStart() => new()
    {
        ContentVersion = ContentVersion,
        Mode = Mode,
        LevelIndex = LevelIndex,
        Seed = Seed,
        RandomState = RandomState,
        Continued = Continued,
        StartState = StartState,
        Start = Start,
    };
}
