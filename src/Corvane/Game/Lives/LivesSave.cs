using Corvane.Modules.Save;
using Corvane.Modules.Timing;

namespace Corvane.Game.Lives;

/// <summary>
/// The saved lives ("Lives"). Dates are kept in the binary date-time form and always as UTC, so a daylight-saving
/// change or a new time zone moves no life. <see cref="Flush"/> copies the live status in before each write.
/// </summary>
public sealed class LivesSave : ISaveObject
{
    /// <summary>Lives at the last flush; -1 in a new object.</summary>
    public int LivesCount = -1;

    /// <summary>The maximum; -1 in a new object.</summary>
    public int MaxLivesCount = -1;

    /// <summary>A life is held by a running adventure level.</summary>
    public bool LifeLocked;

    /// <summary>When the next life is due (binary date-time, UTC).</summary>
    public long NewLifeDateBinary;

    public bool InfiniteLives;

    /// <summary>End of the infinite period (binary date-time, UTC).</summary>
    public long InfiniteLivesDateBinary;

    /// <summary>Lives saved-at time stamp, Unix milliseconds.</summary>
    public long SavedAtUnixMs;

    private LivesStatus? status;
    private TimeSpan lifeSpan;

    internal void Link(LivesStatus linked, TimeSpan oneLifeSpan)
    {
        status = linked;
        lifeSpan = oneLifeSpan;
    }

    /// <summary>A stored date as UTC; a date stored in local time by an older build is converted, 0 is the earliest time.</summary>
    public static DateTime ReadDate(long binary)
    {
        if (binary == 0) return DateTime.MinValue;
        var date = DateTime.FromBinary(binary);
        return date.Kind switch
        {
            DateTimeKind.Utc => date,
            DateTimeKind.Local => date.ToUniversalTime(),
            _ => DateTime.SpecifyKind(date, DateTimeKind.Utc),
        };
    }

    public static long WriteDate(DateTime date) => date == DateTime.MinValue ? 0 : DateTime.SpecifyKind(date, DateTimeKind.Utc).ToBinary();

    public void Flush()
    {
        if (status == null) return;
        LivesCount = status.LivesCount;
        InfiniteLives = status.InfiniteMode;
        InfiniteLivesDateBinary = status.InfiniteMode ? WriteDate(status.InfiniteModeDate) : 0;
        NewLifeDateBinary = WriteDate(status.NewLifeTimerEnabled ? status.NewLifeDate : WallClock.UtcNow + lifeSpan);
    }
}
