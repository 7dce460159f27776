namespace Corvane.Modules.Tweening.Easing;

/// <summary>Eases with an authored curve read over 0..1.</summary>
public sealed class CurveEasingFunction : IEasingFunction
{
    public CurveEasingFunction(EasingCurve curve)
    {
        Curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public EasingCurve Curve { get; }

    public float Interpolate(float p) => Curve.Evaluate(p);
}
