using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>
/// Base of the tweens that move one value from a start to an end: each step applies
/// start + (end − start) × eased(state), without clamping, and completion applies the end value.
/// </summary>
public abstract class ValueTweenCase<TValue> : TweenCase where TValue : struct
{
    protected TValue startValue;
    protected TValue resultValue;

    protected ValueTweenCase(TValue startValue, TValue resultValue, GameObject? parentObject)
    {
        this.startValue = startValue;
        this.resultValue = resultValue;
        this.parentObject = parentObject;
    }

    public TValue StartValue => startValue;

    public TValue ResultValue => resultValue;

    public override void Invoke(float deltaTime) => Apply(Lerp(startValue, resultValue, easeFunction.Interpolate(state)));

    public override void DefaultComplete() => Apply(resultValue);

    /// <summary>Unclamped interpolation: t may leave 0..1.</summary>
    protected abstract TValue Lerp(TValue from, TValue to, float t);

    protected abstract void Apply(TValue value);
}
