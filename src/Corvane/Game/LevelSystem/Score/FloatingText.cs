using System.Collections;
using System.Numerics;
using Ludix;

namespace Corvane;

/// <summary>
/// A combo or score text floating up from the board. It stays inside 96% of the visible width, raises
/// <see cref="Completed"/> when its motion is over, and then destroys itself.
/// </summary>
public sealed class FloatingText : Component
{
    /// <summary>Share of the visible width a floating text may use.</summary>
    public const float VISIBLE_WIDTH_SHARE = 0.96f;

    /// <summary>Visible width of the world in units (the portrait reference); the camera's width once it reports one.</summary>
    public static float VisibleWorldWidth { get; set; } = 10.8f;

    public event Action? Completed;

    public string Text { get; private set; } = string.Empty;

    public Color Color { get; private set; } = Color.White;

    public bool IsCompleted { get; private set; }

    internal void Play(FloatingTextTemplate template, string text, Color color, IFloatingTextLabel? label)
    {
        Text = text;
        Color = color;
        label?.Show(text, color, template.fontSize);
        StartRoutine(Animate(template, label));
    }

    private IEnumerator Animate(FloatingTextTemplate template, IFloatingTextLabel? label)
    {
        var start = Transform.Position;
        var halfWidth = VisibleWorldWidth * VISIBLE_WIDTH_SHARE / 2f;
        var began = Time.GameTime;
        var total = Math.Max(template.scaleDuration, template.moveDuration);
        while (true)
        {
            var t = Time.GameTime - began;
            var s = template.scale * Easing.BackOut(template.scaleDuration > 0f ? t / template.scaleDuration : 1f);
            Transform.LocalScale = new Vector3(s, s, 1f);
            var moved = start + template.moveOffset * Easing.CubicOut(template.moveDuration > 0f ? t / template.moveDuration : 1f);
            moved.X = Math.Clamp(moved.X, -halfWidth, halfWidth);
            Transform.Position = moved;
            if (label != null && template.fadeDuration > 0f)
            {
                var fadeStart = total - template.fadeDuration;
                label.SetAlpha(t <= fadeStart ? 1f : 1f - Math.Clamp((t - fadeStart) / template.fadeDuration, 0f, 1f));
            }
            if (t >= total) break;
            yield return null;
        }
        IsCompleted = true;
        Completed?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
