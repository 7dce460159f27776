using System.Diagnostics;
using System.Globalization;

namespace Ludix.Desktop;

/// <summary>
/// Frame-to-frame times of a run, kept in a fixed histogram (0.1 ms buckets up to 250 ms) so recording allocates
/// nothing; summarised in one log line when the window closes (frames per second, median, 99th percentile, slowest).
/// Frames while throttled (unfocused or minimised) are counted apart so they do not hide the playing rate.
/// </summary>
internal sealed class FrameStats
{
    private const double BUCKET_MS = 0.1;
    private readonly int[] buckets = new int[2500];
    private long last = -1;
    private int frames;
    private int throttledFrames;
    private double totalMs;
    private double slowestMs;

    /// <summary>Marks the start of a frame; the time since the previous mark is one frame.</summary>
    public void Mark(bool throttled)
    {
        var now = Stopwatch.GetTimestamp();
        if (last >= 0)
        {
            var ms = (now - last) * 1000.0 / Stopwatch.Frequency;
            if (throttled)
            {
                throttledFrames++;
            }
            else
            {
                frames++;
                totalMs += ms;
                if (ms > slowestMs) slowestMs = ms;
                buckets[Math.Min(buckets.Length - 1, (int)(ms / BUCKET_MS))]++;
            }
        }
        last = now;
    }

    /// <summary>Starts the next interval afresh (after a wait that is not a frame, such as a full-screen toggle).</summary>
    public void Skip() => last = Stopwatch.GetTimestamp();

    public int Frames => frames;

    public double FramesPerSecond => totalMs > 0 ? frames * 1000.0 / totalMs : 0;

    public double SlowestMs => slowestMs;

    /// <summary>The frame time at or below which the given share of frames fell, in milliseconds.</summary>
    public double Percentile(double share)
    {
        if (frames == 0) return 0;
        var wanted = (int)Math.Ceiling(frames * share);
        var seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= wanted) return (i + 1) * BUCKET_MS;
        }
        return slowestMs;
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "{0} frames at {1:0.0} fps (median {2:0.0} ms, 99% within {3:0.0} ms, slowest {4:0.0} ms); {5} throttled frames while unfocused or minimised",
        frames, FramesPerSecond, Percentile(0.5), Percentile(0.99), slowestMs, throttledFrames);
}
