using System.Diagnostics;
using System.Globalization;

namespace Ludix.Diagnostics;

/// <summary>
/// How long the game's own work took in each frame: every phase but drawing and the wait for the display, so a hitch
/// from game code (a save, a scene build) shows apart from the display's pace, which the host reports. Kept without
/// allocation so a long run can always report it.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame budget with some room over 60 fps; frames beyond it are hitches a player sees.</summary>
    public const double HITCH_MILLISECONDS = 20.0;

    private long workStart;
    private long renderStart;
    private double renderMilliseconds;

    public int Frames { get; private set; }

    public double LongestWorkMilliseconds { get; private set; }

    public int LongestWorkFrame { get; private set; }

    public int WorkOverBudget { get; private set; }

    internal void BeginFrame()
    {
        workStart = Stopwatch.GetTimestamp();
        renderMilliseconds = 0;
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

    /// <summary>One line for the log: frames, how many took the game over the budget, and the worst of them.</summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "[Frames]: {0} frames; game work over {1} ms in {2} (longest {3:0.00} ms, frame {4})",
        Frames, HITCH_MILLISECONDS, WorkOverBudget, LongestWorkMilliseconds, LongestWorkFrame);
}
