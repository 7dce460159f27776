namespace Corvane.Modules.Tweening.Kinds;

/// <summary>A float tween that hands each step's value to a callback (<see cref="Tween.DoFloat"/>).</summary>
public sealed class FloatTweenCase : ValueTweenCase<float>
{
    private readonly Action<float> callback;

    public FloatTweenCase(float startValue, float resultValue, Action<float> callback) : base(startValue, resultValue, null)
    {
        this.callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;

    protected override void Apply(float value) => callback(value);
}
