using Corvane.Callbacks;
using Corvane.Modules.Save;
using Ludix.Diagnostics;

namespace Corvane.Modules.Haptics;

/// <summary>
/// The vibration service: three fixed strengths and named patterns, played through the platform's wrapper while the
/// player has vibrations on. The on/off choice lives in the "haptic" save object. A desktop has no vibrator, so there
/// is no wrapper there and every vibration is a no-op; the start says so once.
/// </summary>
public static class Haptic
{
    public static readonly HapticData HAPTIC_LIGHT = new(0.14f, 0.4f);
    public static readonly HapticData HAPTIC_MEDIUM = new(0.14f, 0.6f);
    public static readonly HapticData HAPTIC_HARD = new(0.14f, 0.8f);

    public static readonly HapticPattern PATTERN_LIGHT = new("light", [new HapticEvent(1f, 0f, 0f, 0.3f)]);

    private static bool isActive;
    private static BaseHapticWrapper? WRAPPER;
    private static HapticSave? save;

    /// <summary>Raised with the new state whenever <see cref="IsActive"/> is set.</summary>
    public static event SimpleBoolCallback? StateChanged;

    /// <summary>A platform wrapper was started.</summary>
    public static bool IsInitialized { get; private set; }

    public static bool VerboseLogging { get; private set; }

    /// <summary>Whether vibrations play; setting it stores the choice in the save and tells the listeners.</summary>
    public static bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            if (save != null)
            {
                save.IsActive = value;
                SaveController.MarkAsSaveIsRequired();
            }
            if (VerboseLogging) Log.Info(string.Format("[Haptic]: Haptic state changed: {0}", value ? "Active" : "Disabled"));
            StateChanged?.Invoke(value);
        }
    }

    public static void EnableVerboseLogging() => VerboseLogging = true;

    /// <summary>Starts the service with this platform's wrapper (none on the desktop).</summary>
    public static void Init() => Init(null);

    /// <summary>
    /// Starts the service: reads the player's choice from the save and starts the wrapper with the built-in pattern.
    /// Without a wrapper vibrations are no-ops, which is logged once here and never again per vibration.
    /// </summary>
    public static void Init(BaseHapticWrapper? wrapper)
    {
        // Before the store has loaded, GetSaveObject reports it; the choice then lives for this run only.
        save = SaveController.GetSaveObject<HapticSave>(HapticSave.SAVE_NAME) ?? new HapticSave();
        isActive = save.IsActive;
        WRAPPER = wrapper;
        if (wrapper == null)
        {
            Log.Warning("[Haptic]: Unsupported platform");
            return;
        }
        IsInitialized = true;
        wrapper.Init();
        wrapper.RegisterPattern(PATTERN_LIGHT);
    }

    public static void Play(HapticData hapticData)
    {
        ArgumentNullException.ThrowIfNull(hapticData);
        Play(hapticData.Duration, hapticData.Intensity);
    }

    public static void Play(float duration, float intensity)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(duration, intensity);
    }

    public static void Play(HapticPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Play(pattern.ID);
    }

    public static void Play(string patternID)
    {
        if (!isActive || WRAPPER == null) return;
        WRAPPER.Play(patternID);
    }

    public static void RegisterPattern(HapticPattern hapticPattern)
    {
        ArgumentNullException.ThrowIfNull(hapticPattern);
        WRAPPER?.RegisterPattern(hapticPattern);
    }

    /// <summary>Forgets the state, the wrapper, the save object and every listener; the next start reads the save again.</summary>
    public static void ResetForColdStart()
    {
        isActive = false;
        IsInitialized = false;
        VerboseLogging = false;
        WRAPPER = null;
        save = null;
        StateChanged = null;
    }
}
