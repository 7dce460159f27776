namespace Corvane.Modules.Timing;

/// <summary>The session's source of the current UTC time behind <see cref="WallClock"/>: the system's, or a test's own.</summary>
public sealed class WallTime
{
    /// <summary>The system's clock, in UTC.</summary>
    public static readonly Func<DateTime> SystemClock = static () => DateTime.UtcNow;

    /// <summary>Where the current time comes from.</summary>
    public Func<DateTime> Source { get; set; } = SystemClock;
}
