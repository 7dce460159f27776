using Ludix.Core;
namespace Ludix.Timing;

/// <summary>
/// Game time of the running engine. Game time is scaled by <see cref="TimeScale"/> (0 stops game-time waits,
/// tweens and fixed steps); real time is not. Inside the fixed phase <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class Time
{
    /// <summary>The fixed step of the physics phase, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the loop accounts for; longer frames are clamped (a debugger pause, a slow load).</summary>
    public const float MaximumDeltaTime = 0.3333333f;

    private static float timeScale = 1f;

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current phase's step.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current phase's step.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public static float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the engine started, read from the host clock now.</summary>
    public static float RealtimeSinceStartup => Engine.CurrentOrNull?.ReadClock() ?? UnscaledTime;

    /// <summary>Number of frames begun since the engine started.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>True while the fixed phase runs.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        GameTime = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        InFixedStep = false;
    }
}
