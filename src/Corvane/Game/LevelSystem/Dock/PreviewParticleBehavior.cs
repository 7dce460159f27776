using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Particles;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Dock;

/// <summary>
/// The sparkle over the lines a placement would clear: particles rise from random points of the preview mesh (one quad
/// per line cell), at <see cref="rateOverTimePerElement"/> per second for each cell, in the colour's preview tint.
/// Emission reuses the particle pool and the mesh, and the object stays active (switching a hierarchy on and off
/// allocates), so the preview allocates nothing however often it starts and stops; with no particles nothing is drawn.
/// </summary>
public sealed class PreviewParticleBehavior : Component
{
    public const string OBJECT_NAME = "[Preview Particle]";
    public const int SORTING_ORDER = 15;

    /// <summary>Particles per second for each line cell of the preview.</summary>
    public int rateOverTimePerElement = 3;

    private ParticleSystem? particleSystem;
    private Transform? emitter;
    private Mesh? mesh;
    private int quadCount;
    private float emissionRate;
    private float carry;
    private bool emitting;

    public ParticleSystem? ParticleSystem => particleSystem;

    public bool IsEmitting => emitting;

    public float EmissionRate => emissionRate;

    /// <summary>Builds the particle system on a child it moves to each spawn point; nothing shows until it is enabled.</summary>
    public void Init()
    {
        if (particleSystem == null)
        {
            var child = new GameObject("[Emitter]", Transform);
            emitter = child.Transform;
            particleSystem = child.AddComponent<ParticleSystem>();
            particleSystem.SimulateInWorldSpace = true;
            particleSystem.Shape = ParticleShape.Point;
            particleSystem.EmitAngle = new FloatRange(-25f, 25f);
            particleSystem.StartSpeed = new FloatRange(0.25f, 0.8f);
            particleSystem.StartLifetime = new FloatRange(0.45f, 0.9f);
            particleSystem.StartSize = new FloatRange(0.1f, 0.22f);
            particleSystem.EndSizeMultiplier = 0.3f;
            particleSystem.EndColor = new Color(1f, 1f, 1f, 0f);
            particleSystem.MaxParticles = 400;
            particleSystem.SortingOrder = SORTING_ORDER;
        }
        emitting = false;
        particleSystem.Clear();
    }

    /// <summary>Starts emitting over the mesh's quads in the colour.</summary>
    public void Enable(Mesh previewMesh, Color color, int elementsCount)
    {
        if (particleSystem == null) return;
        mesh = previewMesh;
        quadCount = previewMesh.Triangles.Length / 6;
        emissionRate = elementsCount * rateOverTimePerElement;
        particleSystem.StartColor = new ColorRange(color, PixelPainter.Lighten(color, 0.5f));
        // A first handful at once, so the preview reads immediately.
        if (!emitting) carry = 1f;
        emitting = true;
    }

    public void Disable()
    {
        emitting = false;
        carry = 0f;
        particleSystem?.Clear();
    }

    protected override void Update()
    {
        if (!emitting || particleSystem == null || emitter == null || mesh == null || quadCount == 0) return;
        carry += emissionRate * Time.DeltaTime;
        var vertices = mesh.Vertices;
        while (carry >= 1f)
        {
            carry -= 1f;
            var quad = RandomQuad() * 4;
            var a = vertices[quad];
            var b = vertices[quad + 3];
            var point = new Vector3(Lerp(a.X, b.X, NextFloat()), Lerp(a.Y, b.Y, NextFloat()), 0f);
            emitter.LocalPosition = point;
            particleSystem.Emit(1);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Cosmetic randomness of its own, so the preview never moves the game's random sequence.
    private readonly System.Random random = new(0x51a7);

    private int RandomQuad() => random.Next(quadCount);

    private float NextFloat() => (float)random.NextDouble();
}
