using Corvane.Callbacks;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>
/// The loop of a <see cref="TweenBehavior"/> over one kind of value: remembers the object's value when created,
/// plays from start to end over <see cref="TweenBehavior.duration"/> in game time, and chains the next loop from
/// the completion of the previous one until <see cref="TweenBehavior.loopAmount"/> loops have played.
/// </summary>
public abstract class ValueTweenBehavior<TValue> : TweenBehavior where TValue : struct
{
    /// <summary>The authored value the tween goes to (<see cref="TweenBehavior.TweenType.To"/>) or comes from.</summary>
    public TValue target;

    protected TValue initialValue;
    protected TValue startValue;
    protected TValue endValue;

    private readonly SimpleCallback onLoopCompleted;
    private bool hasInitialValue;
    private bool hasStarted;
    private EasingCurve? cachedCurve;
    private IEasingFunction? cachedCurveEasing;

    protected ValueTweenBehavior() => onLoopCompleted = OnLoopCompleted;

    public TValue InitialValue => initialValue;

    public TValue StartValue => startValue;

    public TValue EndValue => endValue;

    /// <summary>Reads the animated value; false when the object lacks the component that holds it.</summary>
    protected abstract bool TryGetValue(out TValue value);

    protected abstract void SetValue(TValue value);

    /// <summary>Starts a tween of the value from its current state to the end value in game time.</summary>
    protected abstract TweenCase CreateTween(TValue end, float time);

    /// <summary>The value as far past the end as the end is past the start: end + (end − start).</summary>
    protected abstract TValue Extrapolate(TValue start, TValue end);

    protected override void Awake() => CaptureInitialValue();

    // Set-up code configures the component after adding it, so the first loop waits for Start; later
    // activations start again at once.
    protected override void Start()
    {
        hasStarted = true;
        Play();
    }

    protected override void OnEnable()
    {
        if (hasStarted) Play();
    }

    protected override void OnDisable()
    {
        tweenCase.KillActive();
        tweenCase = null;
    }

    private void CaptureInitialValue()
    {
        if (hasInitialValue) return;
        hasInitialValue = TryGetValue(out initialValue);
    }

    private void Play()
    {
        tweenCase.KillActive();
        tweenCase = null;
        CaptureInitialValue();
        if (!hasInitialValue)
        {
            Log.Warning("[Tween]: " + GetType().Name + " on '" + GameObject.Name + "' has nothing to animate.");
            return;
        }
        if (type == TweenType.To)
        {
            startValue = initialValue;
            endValue = target;
        }
        else
        {
            startValue = target;
            endValue = initialValue;
        }
        loopId = 0;
        StartLoop(delay);
    }

    private void StartLoop(float loopDelay)
    {
        SetValue(startValue);
        var tween = CreateTween(endValue, duration);
        tween.SetDelay(loopDelay);
        if (hasCustomCurve && customCurve != null) tween.SetCustomEasing(CurveEasing(customCurve));
        else tween.SetEasing(easing);
        tweenCase = tween;
        loopId++;
        if (loopId != loopAmount) tween.OnComplete(onLoopCompleted);
    }

    private void OnLoopCompleted()
    {
        if (!IsActiveAndEnabled) return;
        switch (loopType)
        {
            case LoopType.Yoyo:
                (startValue, endValue) = (endValue, startValue);
                break;
            case LoopType.Increment:
                var next = Extrapolate(startValue, endValue);
                startValue = endValue;
                endValue = next;
                break;
        }
        StartLoop(0f);
    }

    private IEasingFunction CurveEasing(EasingCurve curve)
    {
        if (cachedCurve != curve)
        {
            cachedCurve = curve;
            cachedCurveEasing = new CurveEasingFunction(curve);
        }
        return cachedCurveEasing!;
    }
}
