using Corvane.Callbacks;
using Corvane.Modules.Session;
using Corvane.Modules.Tweening.Kinds;
using Ludix.Core;
using Ludix.Mathematics;

namespace Corvane.Modules.Tweening;

/// <summary>
/// The tween driver: one component on the start-up object whose Update, FixedUpdate and LateUpdate step the
/// three tables of running tweens, plus the static operations that create, collect and control tweens. The tables,
/// the driver of record and the open collection belong to the session's <see cref="TweenRunner"/>.
/// </summary>
public sealed class Tween : Component
{
    public const int DEFAULT_UPDATE_TWEENS_COUNT = 300;
    public const int DEFAULT_FIXED_UPDATE_TWEENS_COUNT = 30;
    public const int DEFAULT_LATE_UPDATE_TWEENS_COUNT = 0;

    // The runner this driver was made for; once a cold start has disposed it, the driver steps nothing.
    internal TweenRunner? runner;

    private static TweenRunner Runner => GameSession.Current.Get<TweenRunner>();

    // Kills, detaches and reads act on the runner there is: a tween torn down after a cold start (a part's Dispose, a
    // scene object destroyed late) must not begin the next session.
    private static TweenRunner? ExistingRunner => GameSession.FindCurrent<TweenRunner>();

    /// <summary>The running driver, or null before set-up and after a cold-start reset.</summary>
    public static Tween? Instance => ExistingRunner?.Driver;

    /// <summary>
    /// Sets the engine up: builds the easing table with the custom easings, creates the three tables with the
    /// configured sizes and adds the driver to the host object. Called once by the "Tween" start-up module.
    /// </summary>
    public static Tween Create(GameObject host, TweenInitModule settings) => Runner.Create(host, settings);

    /// <summary>The table of a phase; created with the default sizes when the driver has not been set up.</summary>
    public static TweensHolder GetHolder(UpdateMethod method) => Runner.GetHolder(method);

    /// <summary>Runs the callback once after the delay.</summary>
    public static TweenCase DelayedCall(float delay, SimpleCallback callback, bool unscaledTime = false, UpdateMethod tweenType = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!(delay >= 0f)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delayed call's delay must be zero or positive.");
        var tween = new DelayedCallTweenCase();
        tween.OnComplete(callback);
        return tween.Start<DelayedCallTweenCase>(delay, 0f, unscaledTime, tweenType);
    }

    /// <summary>Runs the callback once the given number of frames have begun after this one.</summary>
    public static TweenCase NextFrame(SimpleCallback callback, int framesOffset = 1, bool unscaledTime = true, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = new NextFrameTweenCase(framesOffset);
        tween.OnComplete(callback);
        return tween.Start<NextFrameTweenCase>(float.MaxValue, 0f, unscaledTime, updateMethod);
    }

    /// <summary>Runs the callback every step until it completes the tween it is given.</summary>
    public static ConditionTweenCase DoWaitForCondition(Action<ConditionTweenCase> callback, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new ConditionTweenCase(callback).Start<ConditionTweenCase>(float.MaxValue, 0f, unscaledTime, updateMethod);
    }

    /// <summary>Tweens a float from one value to another, handing each step's value to the callback.</summary>
    public static FloatTweenCase DoFloat(float startValue, float resultValue, float time, Action<float> callback, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new FloatTweenCase(startValue, resultValue, callback).Start<FloatTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Tweens a colour from one value to another, handing each step's value to the callback.</summary>
    public static ColorTweenCase DoColor(Color startValue, Color resultValue, float time, Action<Color> callback, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new ColorTweenCase(startValue, resultValue, callback).Start<ColorTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Collects every tween created from now until <see cref="EndTweenCaseCollection"/>.</summary>
    public static TweenCaseCollection BeginTweenCaseCollection() => Runner.BeginTweenCaseCollection();

    /// <summary>Closes the open collection (nothing happens when none is open).</summary>
    public static void EndTweenCaseCollection() => Runner.EndTweenCaseCollection();

    public static void Pause(UpdateMethod tweenType) => GetHolder(tweenType).SetPaused(true);

    public static void Resume(UpdateMethod tweenType) => GetHolder(tweenType).SetPaused(false);

    /// <summary>Kills every tween of the phase.</summary>
    public static void Remove(UpdateMethod tweenType) => GetHolder(tweenType).KillAll();

    public static void PauseAll() => Runner.PauseAll();

    public static void ResumeAll() => Runner.ResumeAll();

    /// <summary>Kills every tween of every phase.</summary>
    public static void RemoveAll() => Runner.RemoveAll();

    /// <summary>Forgets the driver, the tables, the open collection and the custom easings, as at process start.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<TweenRunner>();
        GameSession.ForgetCurrent<Easing.CustomEasings>();
    }

    internal static void AddTween(TweenCase tween) => Runner.AddTween(tween);

    internal static void MarkForKilling(TweenCase tween) => ExistingRunner?.MarkForKilling(tween);

    internal static void DetachTween(TweenCase tween)
    {
        if (ExistingRunner is { } runner)
        {
            runner.DetachTween(tween);
            return;
        }
        tween.ActiveID = -1;
        tween.IsActive = false;
    }

    internal static void MoveTween(TweenCase tween, UpdateMethod method) => Runner.MoveTween(tween, method);

    protected override void Awake()
    {
        runner ??= Runner;
        runner.Adopt(this);
    }

    protected override void Update() => runner?.Step(this, UpdateMethod.Update);

    protected override void FixedUpdate() => runner?.Step(this, UpdateMethod.FixedUpdate);

    protected override void LateUpdate() => runner?.Step(this, UpdateMethod.LateUpdate);

    protected override void OnDestroy() => runner?.Release(this);
}
