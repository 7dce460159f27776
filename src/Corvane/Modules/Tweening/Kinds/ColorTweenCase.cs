using Ludix.Mathematics;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>A colour tween that hands each step's value to a callback (<see cref="Tween.DoColor"/>).</summary>
public sealed class ColorTweenCase : ValueTweenCase<Color>
{
    private readonly Action<Color> callback;

    public ColorTweenCase(Color startValue, Color resultValue, Action<Color> callback) : base(startValue, resultValue, null)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    protected override void Apply(Color value) => callback(value);
}
