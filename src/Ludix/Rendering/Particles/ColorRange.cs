using Ludix.Mathematics;
namespace Ludix.Rendering.Particles;

/// <summary>A colour picked between two colours each time it is used (equal colours: a constant).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    internal Color Pick(System.Random random) => A == B ? A : Color.Lerp(A, B, (float)random.NextDouble());
}
