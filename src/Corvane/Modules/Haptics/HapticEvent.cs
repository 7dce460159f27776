namespace Corvane.Modules.Haptics;

/// <summary>One step of a vibration pattern; times in seconds from the pattern's start.</summary>
public sealed class HapticEvent
{
    public HapticEvent(float intensity, float sharpness, float startTime, float duration)
    {
        Intensity = intensity;
        Sharpness = sharpness;
        StartTime = startTime;
        Duration = duration;
    }

    public float Intensity { get; }

    public float Sharpness { get; }

    public float StartTime { get; }

    public float Duration { get; }
}
