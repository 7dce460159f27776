namespace Corvane.Game.Lives;

/// <summary>
/// The live lives record that screens read: the count, the infinite-lives period and the new-life timer. Every setter
/// raises <see cref="RequireUpdate"/> so that the lives system knows to notify its listeners. Dates are UTC.
/// </summary>
public sealed class LivesStatus
{
    private int livesCount;
    private bool infiniteMode;
    private DateTime infiniteModeDate;
    private TimeSpan infiniteModeTime;
    private bool newLifeTimerEnabled;
    private DateTime newLifeDate;
    private TimeSpan newLifeTime;

    public int LivesCount { get => livesCount; set { livesCount = value; RequireUpdate = true; } }

    public bool InfiniteMode { get => infiniteMode; set { infiniteMode = value; RequireUpdate = true; } }

    /// <summary>End of the infinite period (UTC).</summary>
    public DateTime InfiniteModeDate { get => infiniteModeDate; set { infiniteModeDate = value; RequireUpdate = true; } }

    /// <summary>Time left in the infinite period.</summary>
    public TimeSpan InfiniteModeTime { get => infiniteModeTime; set { infiniteModeTime = value; RequireUpdate = true; } }

    public bool NewLifeTimerEnabled { get => newLifeTimerEnabled; set { newLifeTimerEnabled = value; RequireUpdate = true; } }

    /// <summary>When the next life is due (UTC).</summary>
    public DateTime NewLifeDate { get => newLifeDate; set { newLifeDate = value; RequireUpdate = true; } }

    /// <summary>Time left until the next life.</summary>
    public TimeSpan NewLifeTime { get => newLifeTime; set { newLifeTime = value; RequireUpdate = true; } }

    /// <summary>Something changed since the last notification.</summary>
    public bool RequireUpdate { get; set; }
}
