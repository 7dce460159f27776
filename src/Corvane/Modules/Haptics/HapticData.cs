namespace Corvane.Modules.Haptics;

/// <summary>A one-shot vibration: how long it lasts in seconds and how strong it is, from 0 to 1.</summary>
public sealed class HapticData
{
    /// <summary>Seconds a vibration lasts when only its strength is given.</summary>
    public const float DEFAULT_DURATION = 0.05f;

    public HapticData(float intensity) : this(DEFAULT_DURATION, intensity) { }

    public HapticData(float duration, float intensity)
    {
        Duration = duration;
        Intensity = intensity;
    }

    public float Duration { get; }

    public float Intensity { get; }
}
