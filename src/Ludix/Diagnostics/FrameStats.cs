using System.Diagnostics;
using System.Globalization;

namespace Ludix.Diagnostics;

/// <summary>
/// What the frames of a run cost: how many ran, how far apart they came, and how long the game's own work took in each
/// (every phase but drawing and the wait for the display). Kept without allocation so a long run can always report it.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame budget with some room over 60 fps; frames beyond it are hitches a player sees.</summary>
    public const double HITCH_MILLISECONDS = 20.0;

    private long workStart;
    private long renderStart;
    private double renderMilliseconds;

    public int Frames { get; private set; }

    public double TotalIntervalSeconds { get; private set; }

    public double LongestIntervalMilliseconds { get; private set; }

    public int IntervalsOverBudget { get; private set; }

    public double LongestWorkMilliseconds { get; private set; }

    public int LongestWorkFrame { get; private set; }

    public int WorkOverBudget { get; private set; }

    internal void BeginFrame(float intervalSeconds)
    {
        workStart = Stopwatch.GetTimestamp();
        renderMilliseconds = 0;
        // The first frame's interval is the start-up, not a frame.
        if (Frames == 0) return;
        var interval = intervalSeconds * 1000.0;
        TotalIntervalSeconds += intervalSeconds;
        if (interval > LongestIntervalMilliseconds) LongestIntervalMilliseconds = interval;
        if (interval > HITCH_MILLISECONDS) IntervalsOverBudget++;
    }

    internal void BeginRender() => renderStart = Stopwatch.GetTimestamp();

    internal void EndRender() => renderMilliseconds += Stopwatch.GetElapsedTime(renderStart).TotalMilliseconds;

    internal void EndFrame(int frame)
    {
        Frames++;
        var work = Stopwatch.GetElapsedTime(workStart).TotalMilliseconds - renderMilliseconds;
        if (work > LongestWorkMilliseconds)
        {
            LongestWorkMilliseconds = work;
            LongestWorkFrame = frame;
        }
        if (work > HITCH_MILLISECONDS) WorkOverBudget++;
    }

    /// <summary>One line for the log: frames, average rate, intervals and game work over the budget, the worst of each.</summary>
    public string Summary()
    {
        var fps = TotalIntervalSeconds > 0 ? (Frames - 1) / TotalIntervalSeconds : 0;
        return string.Format(CultureInfo.InvariantCulture,
            "[Frames]: {0} frames at {1:0.0} fps; intervals over {2} ms: {3} (longest {4:0.0} ms); game work over {2} ms: {5} (longest {6:0.00} ms, frame {7})",
            Frames, fps, HITCH_MILLISECONDS, IntervalsOverBudget, LongestIntervalMilliseconds, WorkOverBudget, LongestWorkMilliseconds, LongestWorkFrame);
    }
}
