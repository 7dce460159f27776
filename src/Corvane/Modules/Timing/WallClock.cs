using Corvane.Modules.Session;

namespace Corvane.Modules.Timing;

/// <summary>
/// The wall clock that wallet time stamps, lives regeneration and timed rewards read. It is always UTC, so a
/// daylight-saving change or a time-zone move neither grants nor takes anything. Tests set <see cref="Source"/>, which
/// the session's <see cref="WallTime"/> keeps, so a cold start puts the system's clock back.
/// </summary>
public static class WallClock
{
    private static WallTime Time => GameSession.Current.Get<WallTime>();

    /// <summary>The current UTC time; replaced by tests, put back by <see cref="ResetForColdStart"/>.</summary>
    public static Func<DateTime> Source
    {
        get => Time.Source;
        set => Time.Source = value;
    }

    /// <summary>The current time as a UTC date-time.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var now = Time.Source();
            return now.Kind == DateTimeKind.Utc ? now : now.ToUniversalTime();
        }
    }

    /// <summary>The current time in Unix milliseconds.</summary>
    public static long UnixMs => ToUnixMs(UtcNow);

    public static long ToUnixMs(DateTime time) => new DateTimeOffset(time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime()).ToUnixTimeMilliseconds();

    public static DateTime FromUnixMs(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime;

    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<WallTime>();
    }
}
