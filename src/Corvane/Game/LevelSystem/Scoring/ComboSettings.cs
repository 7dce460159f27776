using Ludix.AudioSystem;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>The authored settings of the combo manager and the camera shake, as the content holds them.</summary>
public sealed class ComboSettings
{
    public const int DEFAULT_STEPS_RESET_COUNTER = 3;

    public float comboDelay = 0.2f;

    public int stepsResetCounter = DEFAULT_STEPS_RESET_COUNTER;

    public bool shakeCamera;

    public bool hapticFeedback;

    public FloatingTextData[] floatingTexts = Array.Empty<FloatingTextData>();

    public AudioClip? defaultComboSound;

    public string defaultComboText = string.Empty;

    public FloatingTextTemplate? scoreTextTemplate;

    public float comboShakeMagnitude = 0.08f;

    public float comboShakeDuration = 0.25f;
}
