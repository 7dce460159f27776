using System.Collections;
using System.Numerics;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Particles;
using Ludix.Routines;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Effects;

/// <summary>
/// The flash over a cleared line: a glowing bar that grows across the line while it fades, then an outline that
/// flashes and fades while sparks and glow motes burst out of the line. The object deactivates itself at the end so
/// the effect pool can reuse it.
/// </summary>
public sealed class LineBurstBehavior : Component
{
    public const float LINE_GROW_DURATION = 0.3f;
    public const float LINE_FADE_DURATION = 0.4f;
    public const float OUTLINE_DELAY = 0.1f;
    public const float OUTLINE_FADE_DURATION = 0.5f;
    public const int SORTING_ORDER = 20;

    /// <summary>Longest life of a burst particle; the effect stays up until the last one has faded.</summary>
    public const float PARTICLE_LIFETIME = 0.7f;

    /// <summary>Particles emitted per world unit of line, for the sparks and the glow.</summary>
    public const float SPARKS_PER_UNIT = 5f;
    public const float GLOWS_PER_UNIT = 2f;

    public SpriteRenderer? lineSpriteRenderer;

    public SpriteRenderer? outlineSpriteRenderer;

    public ParticleSystem? sparks;

    public ParticleSystem? glow;

    public float horizontalRotation;

    public float verticalRotation = 90f;

    private Routine? running;
    private Color color;
    private Vector2 fullSize;

    public bool IsPlaying => running is { IsDone: false };

    /// <summary>Builds the effect object: the bar and the outline as children, hidden until played.</summary>
    public static GameObject Create(Transform parent, Sprite? lineSprite, Sprite? outlineSprite)
    {
        var root = new GameObject("Line Blast", parent);
        var burst = root.AddComponent<LineBurstBehavior>();
        burst.lineSpriteRenderer = AddRenderer(root.Transform, "[Line]", lineSprite, SpriteDrawMode.Stretched, SORTING_ORDER);
        burst.outlineSpriteRenderer = AddRenderer(root.Transform, "[Outline]", outlineSprite, SpriteDrawMode.Sliced, SORTING_ORDER + 1);
        burst.sparks = AddParticles(root.Transform, "[Sparks]", new FloatRange(0.35f, PARTICLE_LIFETIME), new FloatRange(1.5f, 3.8f), new FloatRange(0.07f, 0.16f), 0.2f, 96);
        burst.glow = AddParticles(root.Transform, "[Glow]", new FloatRange(0.4f, PARTICLE_LIFETIME), new FloatRange(0.15f, 0.6f), new FloatRange(0.16f, 0.3f), 1.5f, 48);
        root.SetActive(false);
        return root;
    }

    /// <summary>Plays the burst across a line <paramref name="across"/> thick and <paramref name="along"/> long, tinted with the colour.</summary>
    public void Activate(Color burstColor, bool horizontal, float across, float along)
    {
        color = burstColor;
        Transform.LocalRotation = horizontal ? horizontalRotation : verticalRotation;
        fullSize = new Vector2(along, across);
        StopRoutine(running);
        running = StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        var start = Time.GameTime;
        var flashed = false;
        var end = Math.Max(LINE_FADE_DURATION, OUTLINE_DELAY + Math.Max(OUTLINE_FADE_DURATION, PARTICLE_LIFETIME));
        SetLine(0f, 1f);
        SetOutline(0f);
        while (true)
        {
            var t = Time.GameTime - start;
            SetLine(Eased(Ease.Type.QuintOut, t / LINE_GROW_DURATION), 1f - Eased(Ease.Type.QuintIn, t / LINE_FADE_DURATION));
            if (t >= OUTLINE_DELAY)
            {
                if (!flashed)
                {
                    flashed = true;
                    Restart(sparks, SPARKS_PER_UNIT);
                    Restart(glow, GLOWS_PER_UNIT);
                }
                SetOutline(1f - Eased(Ease.Type.QuintIn, (t - OUTLINE_DELAY) / OUTLINE_FADE_DURATION));
            }
            if (t >= end) break;
            yield return null;
        }
        running = null;
        GameObject.SetActive(false);
    }

    private void Restart(ParticleSystem? system, float perUnit)
    {
        if (system == null) return;
        system.Clear();
        system.ShapeBoxSize = fullSize;
        system.StartColor = new ColorRange(color, PixelPainter.Lighten(color, 0.5f));
        system.Emit(Math.Max(1, (int)(fullSize.X * perUnit)));
    }

    private void SetLine(float growth, float alpha)
    {
        if (lineSpriteRenderer == null) return;
        lineSpriteRenderer.Size = new Vector2(fullSize.X, fullSize.Y * growth);
        lineSpriteRenderer.Color = color.WithAlpha(color.A * alpha);
    }

    private void SetOutline(float alpha)
    {
        if (outlineSpriteRenderer == null) return;
        outlineSpriteRenderer.Size = fullSize;
        outlineSpriteRenderer.Color = color.WithAlpha(color.A * alpha);
    }

    private static ParticleSystem AddParticles(Transform parent, string name, FloatRange lifetime, FloatRange speed, FloatRange size, float endSize, int maxParticles)
    {
        var child = new GameObject(name, parent);
        var system = child.AddComponent<ParticleSystem>();
        system.Shape = ParticleShape.Box;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.EndSizeMultiplier = endSize;
        system.EndColor = new Color(1f, 1f, 1f, 0f);
        system.MaxParticles = maxParticles;
        system.SortingOrder = SORTING_ORDER + 2;
        return system;
    }

    private static SpriteRenderer AddRenderer(Transform parent, string name, Sprite? sprite, SpriteDrawMode mode, int order)
    {
        var child = new GameObject(name, parent);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = mode;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static float Eased(Ease.Type type, float t) => Ease.Interpolate(Math.Clamp(t, 0f, 1f), type);
}
