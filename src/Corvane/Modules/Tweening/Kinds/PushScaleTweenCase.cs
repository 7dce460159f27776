using System.Numerics;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>
/// A two-stage scale pulse: to a first scale in a first time with a first easing, then to a second scale in a
/// second time with a second easing. Its duration is the sum of the two times; the stages bring their own easings.
/// </summary>
public sealed class PushScaleTweenCase : TweenCase
{
    private readonly Transform transform;
    private readonly Vector3 startValue;
    private readonly Vector3 firstValue;
    private readonly Vector3 secondValue;
    private readonly float firstTime;
    private readonly float secondTime;
    private readonly IEasingFunction firstEase;
    private readonly IEasingFunction secondEase;

    public PushScaleTweenCase(Transform transform, Vector3 firstValue, Vector3 secondValue, float firstTime, float secondTime, Ease.Type firstEase, Ease.Type secondEase)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!(firstTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(firstTime), firstTime, "The first stage's time must be zero or positive.");
        if (!(secondTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(secondTime), secondTime, "The second stage's time must be zero or positive.");
        this.transform = transform;
        parentObject = transform.GameObject;
        startValue = transform.LocalScale;
        this.firstValue = firstValue;
        this.secondValue = secondValue;
        this.firstTime = firstTime;
        this.secondTime = secondTime;
        this.firstEase = Ease.GetFunction(firstEase);
        this.secondEase = Ease.GetFunction(secondEase);
    }

    /// <summary>Both stages' times together.</summary>
    public float TotalTime => firstTime + secondTime;

    public override void Invoke(float deltaTime)
    {
        var elapsed = state * TotalTime;
        if (elapsed < firstTime)
        {
            var p = firstEase.Interpolate(elapsed / firstTime);
            transform.LocalScale = startValue + (firstValue - startValue) * p;
        }
        else
        {
            var p = secondTime > 0f ? secondEase.Interpolate(MathF.Min((elapsed - firstTime) / secondTime, 1f)) : 1f;
            transform.LocalScale = firstValue + (secondValue - firstValue) * p;
        }
    }

    public override void DefaultComplete() => transform.LocalScale = secondValue;
}
