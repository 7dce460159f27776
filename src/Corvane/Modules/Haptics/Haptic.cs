using Corvane.Callbacks;
using Corvane.Modules.Session;

namespace Corvane.Modules.Haptics;

/// <summary>
/// The vibration service: three fixed strengths and named patterns, played through the platform's wrapper while the
/// player has vibrations on. The on/off choice lives in the "haptic" save object. A desktop has no vibrator, so there
/// is no wrapper there and every vibration is a no-op; the start says so once. The state is the run's <see cref="HapticMotor"/>.
/// </summary>
public static class Haptic
{
    public static readonly HapticData HAPTIC_LIGHT = new(0.14f, 0.4f);
    public static readonly HapticData HAPTIC_MEDIUM = new(0.14f, 0.6f);
    public static readonly HapticData HAPTIC_HARD = new(0.14f, 0.8f);

    public static readonly HapticPattern PATTERN_LIGHT = new("light", [new HapticEvent(1f, 0f, 0f, 0.3f)]);

    /// <summary>Raised with the new state whenever <see cref="IsActive"/> is set.</summary>
    public static event SimpleBoolCallback? StateChanged
    {
        add => Motor.StateChanged += value;
        remove
        {
            // A settings page destroyed after the cold start has nothing to leave and must not begin a new run.
            if (Found is { } motor) motor.StateChanged -= value;
        }
    }

    /// <summary>A platform wrapper was started.</summary>
    public static bool IsInitialized => Found?.IsInitialized ?? false;

    public static bool VerboseLogging => Found?.VerboseLogging ?? false;

    /// <summary>Whether vibrations play; setting it stores the choice in the save and tells the listeners.</summary>
    public static bool IsActive
    {
        get => Found?.IsActive ?? false;
        set => Motor.IsActive = value;
    }

    private static HapticMotor Motor => GameSession.Current.Get<HapticMotor>();

    private static HapticMotor? Found => GameSession.FindCurrent<HapticMotor>();

    public static void EnableVerboseLogging() => Motor.EnableVerboseLogging();

    /// <summary>Starts the service with this platform's wrapper (none on the desktop).</summary>
    public static void Init() => Init(null);

    /// <summary>
    /// Starts the service: reads the player's choice from the save and starts the wrapper with the built-in pattern.
    /// Without a wrapper vibrations are no-ops, which is logged once here and never again per vibration.
    /// </summary>
    public static void Init(BaseHapticWrapper? wrapper) => Motor.Init(wrapper);

    public static void Play(HapticData hapticData)
    {
        ArgumentNullException.ThrowIfNull(hapticData);
        Play(hapticData.Duration, hapticData.Intensity);
    }

    public static void Play(float duration, float intensity) => Found?.Play(duration, intensity);

    public static void Play(HapticPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Play(pattern.ID);
    }

    public static void Play(string patternID) => Found?.Play(patternID);

    public static void RegisterPattern(HapticPattern hapticPattern)
    {
        ArgumentNullException.ThrowIfNull(hapticPattern);
        Found?.RegisterPattern(hapticPattern);
    }

    /// <summary>Forgets the state, the wrapper, the save object and every listener; the next start reads the save again.</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<HapticMotor>();
}
