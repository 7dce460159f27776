using System.Numerics;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Drawing;
using Ludix.Timing;

namespace Ludix.Rendering.Particles;

/// <summary>
/// A simple 2D particle effect: emission by rate and bursts over a duration (optionally looping), particles with a
/// random lifetime, speed, size, colour and spin, pulled by <see cref="Gravity"/>, tinted towards <see cref="EndColor"/>
/// and scaled by <see cref="EndSizeMultiplier"/> over their life. Particles live in a fixed pool of
/// <see cref="MaxParticles"/>, so a running effect allocates nothing. Simulated in the update phase.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    // Generated art that never changes, made once for the whole process: each renderer uploads its own copy of the pixels.
    private static Sprite? defaultSprite;
    private readonly System.Random random = new(Engine.CurrentOrNull?.NextParticleSeed() ?? 0);
    private Particle[] particles = new Particle[100];
    private int count;
    private float cycleTime;
    private float emitCarry;
    private bool emitting;
    private bool alive;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    /// <summary>Starts playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);

    /// <summary>Particle width and height in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = new(0f, 0f);

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = new(0f, 0f);

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour at the end of a particle's life (alpha 0 fades out).</summary>
    public Color EndColor { get; set; } = Color.White;

    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Acceleration in world units per second squared (negative y falls).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of the circle shape, world units.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Size of the box shape, world units.</summary>
    public Vector2 ShapeBoxSize { get; set; } = Vector2.One;

    /// <summary>Directions of new particles for the point and box shapes, in degrees (0 = up, clockwise).</summary>
    public FloatRange EmitAngle { get; set; } = new(0f, 360f);

    /// <summary>Particles keep moving in the world when the emitter moves (true) or move with it (false).</summary>
    public bool SimulateInWorldSpace { get; set; }

    /// <summary>Runs on real time, so it keeps playing while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>The image of each particle; null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A particle system holds at least one particle.");
            if (value == particles.Length) return;
            Array.Resize(ref particles, value);
            count = Math.Min(count, value);
        }
    }

    public int ParticleCount => count;

    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        alive = true;
        cycleTime = 0f;
        emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int particleCount)
    {
        for (var i = 0; i < particleCount && count < particles.Length; i++) Spawn();
        if (particleCount > 0) alive = true;
    }

    protected internal override void Update()
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (emitting) Advance(dt);
        if (alive && !emitting && count == 0)
        {
            alive = false;
            Finish();
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        var duration = Math.Max(0.0001f, Duration);
        var from = cycleTime;
        var to = cycleTime + dt;
        while (true)
        {
            var end = Math.Min(to, duration);
            FireBursts(from, end, from == 0f);
            EmitByRate(end - from);
            if (to < duration)
            {
                cycleTime = to;
                return;
            }
            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
            if (to <= 0f)
            {
                cycleTime = 0f;
                return;
            }
        }
    }

    private void FireBursts(float from, float to, bool includeStart)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if ((burst.Time > from || (includeStart && burst.Time == from)) && burst.Time <= to) Emit(burst.Count);
        }
    }

    private void EmitByRate(float seconds)
    {
        if (EmissionRate <= 0f || seconds <= 0f) return;
        emitCarry += EmissionRate * seconds;
        var n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
    }

    private void Spawn()
    {
        var offset = Vector2.Zero;
        Vector2 direction;
        switch (Shape)
        {
            case ParticleShape.Circle:
                {
                    var angle = (float)(random.NextDouble() * Math.PI * 2);
                    direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                    offset = direction * (ShapeRadius * MathF.Sqrt((float)random.NextDouble()));
                    break;
                }
            case ParticleShape.Box:
                offset = new Vector2(((float)random.NextDouble() - 0.5f) * ShapeBoxSize.X, ((float)random.NextDouble() - 0.5f) * ShapeBoxSize.Y);
                direction = Direction(EmitAngle.Pick(random));
                break;
            default:
                direction = Direction(EmitAngle.Pick(random));
                break;
        }
        var velocity = direction * StartSpeed.Pick(random);
        if (SimulateInWorldSpace)
        {
            var m = Transform.WorldMatrix;
            offset = Vector2.Transform(offset, m);
            velocity = Vector2.TransformNormal(velocity, m);
        }
        particles[count++] = new Particle
        {
            Position = offset,
            Velocity = velocity,
            Lifetime = Math.Max(0.0001f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            AngularVelocity = AngularVelocity.Pick(random),
            Color = StartColor.Pick(random),
        };
    }

    private static Vector2 Direction(float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(rad), MathF.Cos(rad));
    }

    private void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
        }
    }

    internal override void Draw(DrawList list, in Matrix3x2 worldToPixels)
    {
        if (count == 0) return;
        var sprite = Sprite ?? DefaultSprite;
        var baseMatrix = SimulateInWorldSpace ? worldToPixels : Transform.WorldMatrix * worldToPixels;
        SpriteGeometry.UvRect(sprite, out var uvMin, out var uvMax);
        var end = EndColor;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (1f + (EndSizeMultiplier - 1f) * t);
            if (size <= 0f) continue;
            var color = p.Color * Color.LerpUnclamped(Color.White, end, t);
            var m = Matrix3x2.CreateRotation(-p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * baseMatrix;
            var half = new Vector2(size * 0.5f);
            list.AddQuad(m, -half, half, uvMin, uvMax, Color32.FromColor(color), sprite.Texture);
        }
    }

    /// <summary>A soft white dot, made once and shared by every system without a sprite.</summary>
    internal static Sprite DefaultSprite
    {
        get
        {
            if (defaultSprite != null) return defaultSprite;
            const int size = 32;
            var texture = new Texture2D(size, size, "ParticleDot");
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var dx = (x + 0.5f) / size * 2f - 1f;
                    var dy = (y + 0.5f) / size * 2f - 1f;
                    var d = MathF.Sqrt(dx * dx + dy * dy);
                    var a = Math.Clamp((1f - d) * 2.5f, 0f, 1f);
                    texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                }
            }
            texture.Apply();
            defaultSprite = Sprite.FromTexture(texture, size);
            return defaultSprite;
        }
    }
}
