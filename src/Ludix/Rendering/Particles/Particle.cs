/*
 * Mutable slot of the system's pool, stepped in place by reference.
 */
using System.Numerics;
using Ludix.Mathematics;

namespace Ludix.Rendering.Particles;

/// <summary>One live particle of a <see cref="ParticleSystem"/>.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    /// <summary>
    /// Spawned as at least 0.0001, because drawing divides Age by it.
    /// </summary>
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;
}
