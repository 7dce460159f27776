using System.Collections;
using System.Numerics;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering;
using Ludix.Timing;

namespace Corvane.Game.LevelSystem.Scoring;

/// <summary>
/// A combo or score text floating up from the board. It stays inside 96% of the visible width, fades out at the end, raises
/// <see cref="Completed"/> when its motion is over, and then destroys itself.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>Share of the visible width a floating text may use.</summary>
    public const float VISIBLE_WIDTH_SHARE = 0.96f;

    /// <summary>Visible width of the world in units when there is no camera (the portrait reference).</summary>
    public const float REFERENCE_WORLD_WIDTH = 10.8f;

    private TextRenderer? label;

    public event Action? Completed;

    public string Text => label?.Text ?? string.Empty;

    /// <summary>The text's colour as given (without the fade).</summary>
    public Color Color { get; private set; } = Color.White;

    public bool IsCompleted { get; private set; }

    internal void Play(FloatingTextTemplate template, TextRenderer textRenderer)
    {
        label = textRenderer;
        Color = textRenderer.Color;
        StartRoutine(Animate(template));
    }

    private IEnumerator Animate(FloatingTextTemplate template)
    {
        var start = Transform.Position;
        var visibleHalf = (Camera.Main?.OrthographicHalfWidth ?? REFERENCE_WORLD_WIDTH / 2f) * VISIBLE_WIDTH_SHARE;
        var began = Time.GameTime;
        var total = Math.Max(template.scaleDuration, template.moveDuration);
        while (true)
        {
            var t = Time.GameTime - began;
            var s = template.scale * Eased(Ease.Type.BackOut, template.scaleDuration > 0f ? t / template.scaleDuration : 1f);
            Transform.LocalScale = new Vector3(s, s, 1f);
            var moved = start + template.moveOffset * Eased(Ease.Type.CubicOut, template.moveDuration > 0f ? t / template.moveDuration : 1f);
            // Keep the whole text on screen: its centre stays half its drawn width inside the edges.
            var halfText = label == null ? 0f : label.Layout.ContentSize.X * MathF.Max(s, template.scale) / 2f;
            var limit = MathF.Max(0f, visibleHalf - halfText);
            moved.X = Math.Clamp(moved.X, -limit, limit);
            Transform.Position = moved;
            if (label != null && template.fadeDuration > 0f)
            {
                var fadeStart = total - template.fadeDuration;
                var alpha = t <= fadeStart ? 1f : 1f - Math.Clamp((t - fadeStart) / template.fadeDuration, 0f, 1f);
                label.Color = Color.WithAlpha(Color.A * alpha);
            }
            if (t >= total) break;
            yield return null;
        }
        IsCompleted = true;
        Completed?.Invoke();
        GameObject.Destroy(GameObject);
    }

    private static float Eased(Ease.Type type, float t) => Ease.Interpolate(Math.Clamp(t, 0f, 1f), type);
}
