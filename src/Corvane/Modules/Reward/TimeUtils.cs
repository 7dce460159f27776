using System.Globalization;

namespace Corvane.Modules.Reward;

/// <summary>Duration texts for rewards.</summary>
public static class TimeUtils
{
    /// <summary>
    /// The duration in the format: "{hh}", "{mm}", "{ss}" become its whole total hours, minutes and seconds; "{h}",
    /// "{m}", "{s}" its hours, minutes and seconds components (truncated). 90 minutes with "{hh} hr" give "1 hr".
    /// </summary>
    public static string GetFormatedTime(float minutes, string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        var span = TimeSpan.FromMinutes(float.IsFinite(minutes) ? Math.Clamp(minutes, 0f, 1e8f) : 0f);
        var culture = CultureInfo.InvariantCulture;
        return format
            .Replace("{hh}", ((long)span.TotalHours).ToString(culture), StringComparison.Ordinal)
            .Replace("{mm}", ((long)span.TotalMinutes).ToString(culture), StringComparison.Ordinal)
            .Replace("{ss}", ((long)span.TotalSeconds).ToString(culture), StringComparison.Ordinal)
            .Replace("{h}", span.Hours.ToString(culture), StringComparison.Ordinal)
            .Replace("{m}", span.Minutes.ToString(culture), StringComparison.Ordinal)
            .Replace("{s}", span.Seconds.ToString(culture), StringComparison.Ordinal);
    }
}
