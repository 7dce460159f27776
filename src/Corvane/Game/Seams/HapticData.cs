namespace Corvane.Game.Seams;

/// <summary>A one-shot vibration: seconds and strength from 0 to 1.</summary>
public sealed class HapticData(float duration, float intensity)
{
    public float Duration { get; } = duration;

    public float Intensity { get; } = intensity;
}
