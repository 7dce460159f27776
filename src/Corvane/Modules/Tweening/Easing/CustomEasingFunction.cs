namespace Corvane.Modules.Tweening.Easing;

/// <summary>
/// A named easing curve registered with the tween engine at set-up and looked up by the hash of its name.
/// The tween's progress 0..1 is stretched over <see cref="totalEasingTime"/>, the length of the curve's time axis.
/// </summary>
public sealed class CustomEasingFunction : IEasingFunction
{
    public readonly string name;
    public readonly EasingCurve easingCurve;
    public readonly float totalEasingTime;

    /// <summary>Creates the easing; without a total time the curve is read from 0 to its last key's time.</summary>
    public CustomEasingFunction(string name, EasingCurve easingCurve, float? totalEasingTime = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(easingCurve);
        var total = totalEasingTime ?? easingCurve.EndTime;
        if (!float.IsFinite(total) || total <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(totalEasingTime), total, $"The custom easing '{name}' needs a total easing time above 0.");
        }
        this.name = name;
        this.easingCurve = easingCurve;
        this.totalEasingTime = total;
        NameHash = Ease.GetNameHash(name);
    }

    public int NameHash { get; }

    public float Interpolate(float p) => easingCurve.Evaluate(p * totalEasingTime);
}
