namespace Ludix.Rendering.Particles;

/// <summary>Where new particles appear: at the emitter, on a disc around it (moving outwards), or inside a box.</summary>
public enum ParticleShape
{
    Point = 0,
    Circle = 1,
    Box = 2,
}
