using System.Globalization;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// How long a mixed load run lasts. The benchmark's own job runs for CORVANE_LOAD_SECONDS (60 unless set); any other
/// job, such as the dry job CI runs every benchmark in, is only a check that the run works and lasts at most a few
/// seconds. The job is told apart by a variable only the benchmark's own job sets.
/// </summary>
internal static class LoadSettings
{
    public const string SECONDS_VARIABLE = "CORVANE_LOAD_SECONDS";

    /// <summary>Set to <see cref="MEASURED"/> in the environment of the benchmark's own job.</summary>
    public const string JOB_VARIABLE = "CORVANE_MIX_BENCH_JOB";

    public const string MEASURED = "measured";

    public const int DEFAULT_SECONDS = 60;

    public const int SHORT_SECONDS = 5;

    public const int MAXIMUM_SECONDS = 3600;

    public static string Job => Environment.GetEnvironmentVariable(JOB_VARIABLE) ?? "other";

    public static TimeSpan Duration()
    {
        var measured = Job == MEASURED;
        var text = Environment.GetEnvironmentVariable(SECONDS_VARIABLE);
        var seconds = measured ? DEFAULT_SECONDS : SHORT_SECONDS;
        if (!string.IsNullOrWhiteSpace(text)
            && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds is < 1 or > MAXIMUM_SECONDS))
        {
            throw new ArgumentException($"{SECONDS_VARIABLE} must be a whole number of seconds from 1 to {MAXIMUM_SECONDS}, not '{text}'.");
        }
        return TimeSpan.FromSeconds(measured ? seconds : Math.Min(seconds, SHORT_SECONDS));
    }
}
