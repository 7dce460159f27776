using System.Collections;
using System.Numerics;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Rendering.Particles;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// A combo or score text floating up from the board. It stays inside its span (the board) and 96% of the visible
/// width, drawn smaller when it is too wide for them; it shrinks away at the end, opaque throughout, raises <see cref="Completed"/> when its
/// motion and its splash are over, and then destroys itself.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>Share of the visible width a floating text may use.</summary>
    public const float VISIBLE_WIDTH_SHARE = 0.96f;

    /// <summary>Visible width of the world in units when there is no camera (the portrait reference).</summary>
    public const float REFERENCE_WORLD_WIDTH = 10.8f;

    /// <summary>The back-out pop overshoots its end scale by about this much.</summary>
    private const float POP_OVERSHOOT = 1.1f;

    private TextRenderer? label;
    private TextRenderer[] outline = Array.Empty<TextRenderer>();
    private ParticleSystem? splash;
    private HorizontalSpan span = HorizontalSpan.Unbounded;

    public event Action? Completed;

    public string Text => label?.Text ?? string.Empty;

    /// <summary>The text's colour as given (without the fade).</summary>
    public Color Color { get; private set; } = Color.White;

    public bool IsCompleted { get; private set; }

    /// <summary>Taken off the screen before its end (a newer text took its place); it raises no completion.</summary>
    public bool IsDismissed { get; private set; }

    /// <summary>The splash playing with the text, if any.</summary>
    public ParticleSystem? Splash => splash;

    /// <summary>The largest scale the text takes, below its authored one when that would not fit.</summary>
    public float PeakScale { get; private set; }

    internal void Play(FloatingTextTemplate template, TextRenderer textRenderer, TextRenderer[] outlineRenderers, ParticleSystem? splashSystem, HorizontalSpan limits)
    {
        label = textRenderer;
        outline = outlineRenderers;
        splash = splashSystem;
        span = limits;
        Color = textRenderer.Color;
        StartRoutine(Animate(template));
    }

    private IEnumerator Animate(FloatingTextTemplate template)
    {
        var start = Transform.Position;
        var visibleHalf = (Camera.Main?.OrthographicHalfWidth ?? REFERENCE_WORLD_WIDTH / 2f) * VISIBLE_WIDTH_SHARE;
        var min = MathF.Max(-visibleHalf, span.Min);
        var max = MathF.Min(visibleHalf, span.Max);
        // The drawn width at scale 1: the glyphs and the outline on both sides.
        var width = label == null ? 0f : label.Layout.ContentSize.X + 2f * template.outlineWidth * template.fontSize;
        var fitScale = width > 0f ? (max - min) / width : float.PositiveInfinity;
        // The pop overshoots, so the authored scale is lowered enough that the overshoot still fits.
        var peak = MathF.Min(template.scale, fitScale / POP_OVERSHOOT);
        PeakScale = peak;
        var began = Time.GameTime;
        var total = Math.Max(template.scaleDuration, template.moveDuration);
        while (true)
        {
            var t = Time.GameTime - began;
            var s = MathF.Min(peak * Eased(Ease.Type.BackOut, template.scaleDuration > 0f ? t / template.scaleDuration : 1f), fitScale);
            // The text leaves by shrinking away, opaque to the end: a fading text turns grey over the dark board.
            var fadeStart = total - template.fadeDuration;
            if (template.fadeDuration > 0f && t > fadeStart) s *= 1f - Eased(Ease.Type.QuadIn, (t - fadeStart) / template.fadeDuration);
            Transform.LocalScale = new Vector3(s, s, 1f);
            var moved = start + template.moveOffset * Eased(Ease.Type.CubicOut, template.moveDuration > 0f ? t / template.moveDuration : 1f);
            // Keep the whole text inside: its centre stays half its drawn width inside the edges.
            var halfText = width * MathF.Max(s, peak) / 2f;
            moved.X = min + halfText <= max - halfText ? Math.Clamp(moved.X, min + halfText, max - halfText) : (min + max) / 2f;
            Transform.Position = moved;
            if (t >= total && (splash == null || !splash.IsPlaying)) break;
            yield return null;
            if (IsDismissed) yield break;
        }
        IsCompleted = true;
        Completed?.Invoke();
        if (splash != null) GameObject.Destroy(splash.GameObject);
        GameObject.Destroy(GameObject);
    }

    /// <summary>Removes the text (and its splash) at once, without its completion.</summary>
    public void Dismiss()
    {
        if (IsDismissed || IsCompleted) return;
        IsDismissed = true;
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // A text removed early (the scene unloads) takes its splash with it.
        if (splash is { IsDestroyed: false }) GameObject.Destroy(splash.GameObject);
    }

    private static float Eased(Ease.Type type, float t) => Ease.Interpolate(Math.Clamp(t, 0f, 1f), type);
}
