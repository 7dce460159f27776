namespace Ludix.Timing;

/// <summary>
/// The times of one engine: game time scaled by <see cref="TimeScale"/> (0 stops game-time waits, tweens and fixed
/// steps), real time, the frame count and the current phase's step. The engine writes them as its frame runs; the
/// static <see cref="Time"/> reads those of the running engine.
/// </summary>
public sealed class TimeKeeper
{
    private readonly IClock clock;
    private float timeScale = 1f;

    public TimeKeeper(IClock clock) => this.clock = clock;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            Time.CheckScale(value);
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current phase's step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current phase's step.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float GameTime { get; internal set; }

    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the engine started, read from the host clock now.</summary>
    public float RealtimeSinceStartup => (float)clock.Now;

    /// <summary>Number of frames begun since the engine started.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while the fixed phase runs.</summary>
    public bool InFixedStep { get; internal set; }
}
