using System.Globalization;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// A number that counts to each new value over <see cref="duration"/> (whole numbers, eased out) instead of jumping,
/// in real time so a paused game still finishes its count.
/// </summary>
public sealed class UICountingText : Component
{
    public const float DEFAULT_DURATION = 0.35f;

    public Text? text;

    /// <summary>How the number is written; {0} is the value.</summary>
    public string format = "{0}";

    public float duration = DEFAULT_DURATION;

    private int shown = int.MinValue;
    private float displayed;
    private float from;
    private float elapsed = float.MaxValue;

    public int Target { get; private set; }

    /// <summary>The whole number the text shows right now.</summary>
    public int Shown => shown;

    public bool IsCounting => elapsed < duration;

    /// <summary>Raised with each new whole number the text shows, as it counts.</summary>
    public event Action<int>? ShownChanged;

    /// <summary>Shows the value at once.</summary>
    public void Set(int value)
    {
        Target = value;
        displayed = value;
        elapsed = float.MaxValue;
        Write(value);
    }

    /// <summary>Counts from the shown value to the new one.</summary>
    public void CountTo(int value)
    {
        if (value == Target && !IsCounting) return;
        from = displayed;
        Target = value;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (elapsed >= duration) return;
        elapsed += Time.UnscaledDeltaTime;
        var t = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        displayed = from + (Target - from) * eased;
        Write(t >= 1f ? Target : (int)MathF.Round(displayed));
    }

    private void Write(int value)
    {
        if (value == shown || text == null) return;
        shown = value;
        text.Content = format == "{0}" ? value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, format, value);
        ShownChanged?.Invoke(value);
    }
}
