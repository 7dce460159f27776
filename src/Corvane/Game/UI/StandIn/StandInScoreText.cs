using System.Globalization;
using Ludix.Core;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// A number that counts toward its target over a short time, so a score rises instead of jumping. The text is only
/// rewritten when the shown whole number changes.
/// </summary>
public sealed class StandInScoreText : Component
{
    public const float COUNT_DURATION = 0.35f;

    private int shown = -1;
    private float displayed;
    private float from;
    private float elapsed = COUNT_DURATION;

    public Text? text;

    public string format = "{0}";

    public int Target { get; private set; }

    public int Shown => shown;

    /// <summary>Raised with each new whole number the text shows, as it counts.</summary>
    public event Action<int>? ShownChanged;

    /// <summary>Shows the value at once.</summary>
    public void Set(int value)
    {
        Target = value;
        displayed = value;
        elapsed = COUNT_DURATION;
        Write(value);
    }

    /// <summary>Counts from the shown value up (or down) to the new one.</summary>
    public void CountTo(int value)
    {
        if (value == Target) return;
        from = displayed;
        Target = value;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (elapsed >= COUNT_DURATION) return;
        elapsed += Time.UnscaledDeltaTime;
        var t = Math.Clamp(elapsed / COUNT_DURATION, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        displayed = from + (Target - from) * eased;
        Write(t >= 1f ? Target : (int)MathF.Round(displayed));
    }

    private void Write(int value)
    {
        if (value == shown || text == null) return;
        shown = value;
        text.Content = string.Format(CultureInfo.InvariantCulture, format, value);
        ShownChanged?.Invoke(value);
    }
}
