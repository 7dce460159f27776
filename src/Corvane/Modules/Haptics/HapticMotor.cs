using Corvane.Callbacks;
using Corvane.Modules.Save;
using Ludix.Diagnostics;

namespace Corvane.Modules.Haptics;

/// <summary>
/// The vibrations of this run: the player's on/off choice with the "haptic" save object that keeps it, the platform's
/// wrapper (none on the desktop), the verbose switch and the listeners of the choice. <see cref="Haptic"/> is its front.
/// </summary>
public sealed class HapticMotor
{
    private bool isActive;
    private BaseHapticWrapper? wrapper;
    private HapticSave? save;

    public event SimpleBoolCallback? StateChanged;

    /// <summary>A platform wrapper was started.</summary>
    public bool IsInitialized { get; private set; }

    public bool VerboseLogging { get; private set; }

    /// <summary>Whether vibrations play; setting it stores the choice in the save and tells the listeners.</summary>
    public bool IsActive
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

    public void EnableVerboseLogging() => VerboseLogging = true;

    /// <summary>
    /// Starts the service: reads the player's choice from the save and starts the wrapper with the built-in pattern.
    /// Without a wrapper vibrations are no-ops, which is logged once here and never again per vibration.
    /// </summary>
    public void Init(BaseHapticWrapper? platformWrapper)
    {
        // Before the store has loaded, GetSaveObject reports it; the choice then lives for this run only.
        save = SaveController.GetSaveObject<HapticSave>(HapticSave.SAVE_NAME) ?? new HapticSave();
        isActive = save.IsActive;
        wrapper = platformWrapper;
        if (platformWrapper == null)
        {
            Log.Warning("[Haptic]: Unsupported platform");
            return;
        }
        IsInitialized = true;
        platformWrapper.Init();
        platformWrapper.RegisterPattern(Haptic.PATTERN_LIGHT);
    }

    public void Play(float duration, float intensity)
    {
        if (!isActive || wrapper == null) return;
        wrapper.Play(duration, intensity);
    }

    public void Play(string patternID)
    {
        if (!isActive || wrapper == null) return;
        wrapper.Play(patternID);
    }

    public void RegisterPattern(HapticPattern hapticPattern) => wrapper?.RegisterPattern(hapticPattern);
}
