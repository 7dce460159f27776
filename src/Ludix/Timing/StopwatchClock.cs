using System.Diagnostics;

namespace Ludix.Timing;

/// <summary>Real elapsed time since the clock was created.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now => stopwatch.Elapsed.TotalSeconds;
}
