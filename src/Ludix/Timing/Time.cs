using Ludix.Core;
namespace Ludix.Timing;

/// <summary>
/// Game time of the running engine (<see cref="Engine.Time"/>). Game time is scaled by <see cref="TimeScale"/> (0 stops
/// game-time waits, tweens and fixed steps); real time is not. Inside the fixed phase <see cref="DeltaTime"/> is the
/// fixed step. With no engine there is no frame: every time reads 0 and the scale 1, as a new engine starts, and a scale
/// set then is not kept (the next engine starts from its own).
/// </summary>
public static class Time
{
    /// <summary>The fixed step of the physics phase, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The longest frame the loop accounts for; longer frames are clamped (a debugger pause, a slow load).</summary>
    public const float MaximumDeltaTime = 0.3333333f;

    public static float TimeScale
    {
        get => Engine.CurrentOrNull?.Time.TimeScale ?? 1f;
        set
        {
            CheckScale(value);
            if (Engine.CurrentOrNull is { } engine) engine.Time.TimeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current phase's step.</summary>
    public static float DeltaTime => Engine.CurrentOrNull?.Time.DeltaTime ?? 0f;

    /// <summary>Real seconds of the current phase's step.</summary>
    public static float UnscaledDeltaTime => Engine.CurrentOrNull?.Time.UnscaledDeltaTime ?? 0f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime => Engine.CurrentOrNull?.Time.GameTime ?? 0f;

    /// <summary>Real seconds since the engine started, as of the current frame.</summary>
    public static float UnscaledTime => Engine.CurrentOrNull?.Time.UnscaledTime ?? 0f;

    /// <summary>Real seconds since the engine started, read from the host clock now.</summary>
    public static float RealtimeSinceStartup => Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f;

    /// <summary>Number of frames begun since the engine started.</summary>
    public static int FrameCount => Engine.CurrentOrNull?.Time.FrameCount ?? 0;

    /// <summary>True while the fixed phase runs.</summary>
    public static bool InFixedStep => Engine.CurrentOrNull?.Time.InFixedStep ?? false;

    internal static void CheckScale(float value)
    {
        if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
    }
}
