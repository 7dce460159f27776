namespace Ludix.Timing;

/// <summary>A clock that moves only when told to: the headless host's clock, so tests control time exactly.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go back.");
        Now += seconds;
    }
}
