namespace Corvane.Game.LevelMap;

/// <summary>How a level button shows its level.</summary>
public enum MapLevelState
{
    /// <summary>Completed: gold, and it can be replayed.</summary>
    Opened = 0,

    /// <summary>The highest reached level: green, pulsing, the one to play.</summary>
    Reached = 1,

    /// <summary>Locked: grey with a lock; it cannot be started.</summary>
    Closed = 2,
}
