using Corvane.Callbacks;
using Corvane.Modules.Tweening.Easing;
using Ludix.Core;

namespace Corvane.Modules.Tweening;

/// <summary>
/// A running tween: advances its state from 0 to 1 over its duration, after its delay, maps it through its
/// easing and applies the result to one target. Lives in one table of the driver from creation until it
/// completes or is killed. Kinds override <see cref="Validate"/>, <see cref="Invoke"/> and <see cref="DefaultComplete"/>.
/// </summary>
public abstract class TweenCase
{
    internal float currentDelay;
    internal float delay;
    internal int updateMethodIndex;
    internal float duration;
    internal bool isPaused;
    internal bool isUnscaled;
    internal bool isCompleted;
    internal bool isKilling;
    internal SimpleCallback? tweenCompleted;
    internal List<(SimpleCallback callback, float t)>? callbackData;

    /// <summary>Progress: 0 at start, 1 when done.</summary>
    protected internal float state;

    protected internal IEasingFunction easeFunction = Ease.GetFunction(Ease.Type.Linear);

    /// <summary>The target's object; the tween is killed once it has been destroyed.</summary>
    protected internal GameObject? parentObject;

    /// <summary>Slot in its driver table; -1 while not registered.</summary>
    public int ActiveID { get; internal set; } = -1;

    /// <summary>True while registered and not killed.</summary>
    public bool IsActive { get; internal set; }

    public float State => state;

    public float CurrentDelay => currentDelay;

    public float Delay => delay;

    public float Duration => duration;

    public bool IsPaused => isPaused;

    public bool IsUnscaled => isUnscaled;

    public bool IsCompleted => isCompleted;

    public bool IsKilling => isKilling;

    public UpdateMethod UpdateMethod => (UpdateMethod)updateMethodIndex;

    public GameObject? ParentObject => parentObject;

    public IEasingFunction EaseFunction => easeFunction;

    /// <summary>True while the target still exists.</summary>
    public virtual bool Validate() => parentObject is null || !parentObject.IsDestroyed;

    /// <summary>Applies the eased value of the current state to the target.</summary>
    public abstract void Invoke(float deltaTime);

    /// <summary>Applies the end value.</summary>
    public abstract void DefaultComplete();

    public TweenCase SetEasing(Ease.Type ease)
    {
        easeFunction = Ease.GetFunction(ease);
        return this;
    }

    public TweenCase SetCurveEasing(EasingCurve easingCurve)
    {
        easeFunction = new CurveEasingFunction(easingCurve);
        return this;
    }

    public TweenCase SetCustomEasing(IEasingFunction easeFunction)
    {
        this.easeFunction = easeFunction ?? throw new ArgumentNullException(nameof(easeFunction));
        return this;
    }

    public TweenCase SetDelay(float delay)
    {
        if (!(delay >= 0f)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A tween's delay must be zero or positive.");
        this.delay = delay;
        return this;
    }

    public TweenCase SetDuration(float duration)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or positive.");
        this.duration = duration;
        return this;
    }

    public TweenCase SetUnscaledMode(bool isUnscaled)
    {
        this.isUnscaled = isUnscaled;
        return this;
    }

    /// <summary>Chooses the phase that runs the tween; a registered tween moves to that phase's table.</summary>
    public TweenCase SetUpdateMethod(UpdateMethod method)
    {
        if ((uint)method > (uint)UpdateMethod.LateUpdate) throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown update method.");
        if ((int)method == updateMethodIndex) return this;
        if (IsActive)
        {
            Tween.MoveTween(this, method);
        }
        else
        {
            updateMethodIndex = (int)method;
        }
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (never when it is killed).</summary>
    public TweenCase OnComplete(SimpleCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        tweenCompleted += callback;
        return this;
    }

    /// <summary>Adds a callback run once, in the step where the state first reaches t (0..1).</summary>
    public TweenCase OnTimeReached(float t, SimpleCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(t)) throw new ArgumentOutOfRangeException(nameof(t), t, "The time of a tween callback must be a number.");
        (callbackData ??= new List<(SimpleCallback, float)>()).Add((callback, t));
        return this;
    }

    public TweenCase Pause()
    {
        isPaused = true;
        return this;
    }

    public TweenCase Resume()
    {
        isPaused = false;
        return this;
    }

    /// <summary>Starts the tween over: state 0 and no delay elapsed. Time callbacks that already ran do not run again.</summary>
    public TweenCase Reset()
    {
        state = 0f;
        currentDelay = 0f;
        isCompleted = false;
        return this;
    }

    /// <summary>Unpauses and marks the tween done; the end value and the completion callback follow in its next step.</summary>
    public TweenCase Complete()
    {
        if (isKilling) return this;
        isPaused = false;
        state = 1f;
        isCompleted = true;
        // A tween still waiting out its delay would otherwise only finish after the delay.
        currentDelay = delay;
        return this;
    }

    /// <summary>Stops the tween; it leaves its table at the end of the table's next step and never runs its completion callback.</summary>
    public TweenCase Kill()
    {
        if (isKilling) return this;
        IsActive = false;
        isKilling = true;
        if (ActiveID >= 0) Tween.MarkForKilling(this);
        return this;
    }

    /// <summary>Registers the tween with the driver; a tween that finished or was killed starts over.</summary>
    public TweenCase StartTween()
    {
        if (IsActive) return this;
        if (isKilling || isCompleted || state > 0f || currentDelay > 0f)
        {
            if (ActiveID >= 0) Tween.DetachTween(this);
            isKilling = false;
            Reset();
        }
        Tween.AddTween(this);
        return this;
    }

    /// <summary>Sets time, delay, clock and phase, then registers the tween; the shared tail of every creation operation.</summary>
    internal T Start<T>(float time, float delay, bool unscaledTime, UpdateMethod method) where T : TweenCase
    {
        SetDuration(time);
        SetDelay(delay);
        SetUnscaledMode(unscaledTime);
        SetUpdateMethod(method);
        StartTween();
        return (T)this;
    }

    /// <summary>Advances the state by one step of the given length; completes the tween or runs the time callbacks reached.</summary>
    internal void NextState(float deltaTime)
    {
        state += duration > 0f ? MathF.Min(deltaTime / duration, 1f) : 1f;
        if (state >= 1f)
        {
            state = 1f;
            isCompleted = true;
        }
        if (callbackData != null && callbackData.Count > 0) RunTimeCallbacks();
    }

    internal void InvokeCompleteEvent() => tweenCompleted?.Invoke();

    private void RunTimeCallbacks()
    {
        // The last step may jump past several times at once (and past the end); every time reached still runs.
        var list = callbackData!;
        var i = 0;
        while (i < list.Count)
        {
            var entry = list[i];
            if (entry.t <= state)
            {
                list.RemoveAt(i);
                entry.callback();
                if (isKilling) return;
            }
            else
            {
                i++;
            }
        }
    }
}
