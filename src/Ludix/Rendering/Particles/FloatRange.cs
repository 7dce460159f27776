namespace Ludix.Rendering.Particles;

/// <summary>A value picked uniformly between two bounds each time it is used (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(System.Random random) => Min == Max ? Min : Min + (Max - Min) * (float)random.NextDouble();
}
