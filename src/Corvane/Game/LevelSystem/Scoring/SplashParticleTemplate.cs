using System.Numerics;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Rendering.Particles;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// The splash of a combo text: one burst of particles in the tier's colour where the text appears, falling and fading
/// as the text rises. It plays once; the text waits for its last particle before it completes.
/// </summary>
public sealed class SplashParticleTemplate
{
    public const string OBJECT_NAME = "[Splash]";
    public const string LOOPING_MESSAGE = "Splash particle system should not loop.";

    private bool loopReported;

    public int count = 18;

    /// <summary>Seconds each particle lives, picked between the bounds.</summary>
    public FloatRange lifetime = new(0.35f, 0.7f);

    /// <summary>World units per second.</summary>
    public FloatRange speed = new(2.5f, 5.5f);

    /// <summary>World units.</summary>
    public FloatRange size = new(0.12f, 0.28f);

    /// <summary>Downward pull in world units per second squared.</summary>
    public float gravity = 7f;

    /// <summary>Authored as a particle system setting; a splash must not loop, and one that does is played once.</summary>
    public bool loop;

    public int sortingOrder = 29;

    /// <summary>Starts the splash at a world position, tinted with the colour. A looping one is reported once and played once.</summary>
    public ParticleSystem Spawn(Vector3 position, Color tint)
    {
        if (loop && !loopReported)
        {
            loopReported = true;
            Log.Error(LOOPING_MESSAGE);
        }
        var go = new GameObject(OBJECT_NAME);
        go.Transform.Position = position;
        var system = go.AddComponent<ParticleSystem>();
        // A looping splash would hold its text, and the score text after it, forever.
        system.Looping = false;
        system.Duration = 0.1f;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.StartColor = tint;
        system.EndColor = Color.White.WithAlpha(0f);
        system.EndSizeMultiplier = 0.35f;
        system.Gravity = new Vector2(0f, -gravity);
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.25f;
        system.SimulateInWorldSpace = true;
        system.MaxParticles = Math.Max(1, count);
        system.SortingOrder = sortingOrder;
        system.Bursts.Add(new ParticleBurst(0f, count));
        system.Play();
        return system;
    }
}
