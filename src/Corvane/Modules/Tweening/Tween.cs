using Corvane.Callbacks;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Kinds;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Mathematics;
using Ludix.Timing;

namespace Corvane.Modules.Tweening;

/// <summary>
/// The tween driver: one component on the start-up object whose Update, FixedUpdate and LateUpdate step the
/// three tables of running tweens, plus the static operations that create, collect and control tweens.
/// </summary>
public sealed class Tween : Component
{
    public const int DEFAULT_UPDATE_TWEENS_COUNT = 300;
    public const int DEFAULT_FIXED_UPDATE_TWEENS_COUNT = 30;
    public const int DEFAULT_LATE_UPDATE_TWEENS_COUNT = 0;

    private static Tween? instance;
    private static TweensHolder[]? tweens;
    private static TweenCaseCollection? activeTweenCaseCollection;
    private static bool isActiveTweenCaseCollectionEnabled;

    /// <summary>The running driver, or null before set-up and after a cold-start reset.</summary>
    public static Tween? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>
    /// Sets the engine up: builds the easing table with the custom easings, creates the three tables with the
    /// configured sizes and adds the driver to the host object. Called once by the "Tween" start-up module.
    /// </summary>
    public static Tween Create(GameObject host, TweenInitModule settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (Instance != null)
        {
            Log.Warning("[Tween]: The tween driver already exists; the second set-up is ignored.");
            return instance!;
        }

        Ease.RegisterCustomEasingFunctions(settings.customEasingFunctions);
        // Tweens made before the set-up (none in a normal start) keep their tables.
        tweens ??= CreateTables(settings.tweensUpdateCount, settings.tweensFixedUpdateCount, settings.tweensLateUpdateCount);
        var driver = host.AddComponent<Tween>();
        instance = driver;
        if (settings.verboseLogging)
        {
            Log.Info("[Tween]: Driver started on '" + host.Name + "' with table sizes " + tweens[0].Capacity + " / " + tweens[1].Capacity + " / " + tweens[2].Capacity + ".");
        }
        return driver;
    }

    /// <summary>The table of a phase; created with the default sizes when the driver has not been set up.</summary>
    public static TweensHolder GetHolder(UpdateMethod method)
    {
        if ((uint)method > (uint)UpdateMethod.LateUpdate) throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown update method.");
        return Tables[(int)method];
    }

    private static TweensHolder[] Tables => tweens ??= CreateTables(DEFAULT_UPDATE_TWEENS_COUNT, DEFAULT_FIXED_UPDATE_TWEENS_COUNT, DEFAULT_LATE_UPDATE_TWEENS_COUNT);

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
    public static TweenCaseCollection BeginTweenCaseCollection()
    {
        if (isActiveTweenCaseCollectionEnabled) EndTweenCaseCollection();
        activeTweenCaseCollection = new TweenCaseCollection();
        isActiveTweenCaseCollectionEnabled = true;
        return activeTweenCaseCollection;
    }

    /// <summary>Closes the open collection (nothing happens when none is open).</summary>
    public static void EndTweenCaseCollection()
    {
        var collection = activeTweenCaseCollection;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
        collection?.Close();
    }

    public static void Pause(UpdateMethod tweenType) => GetHolder(tweenType).SetPaused(true);

    public static void Resume(UpdateMethod tweenType) => GetHolder(tweenType).SetPaused(false);

    /// <summary>Kills every tween of the phase.</summary>
    public static void Remove(UpdateMethod tweenType) => GetHolder(tweenType).KillAll();

    public static void PauseAll()
    {
        foreach (var holder in Tables) holder.SetPaused(true);
    }

    public static void ResumeAll()
    {
        foreach (var holder in Tables) holder.SetPaused(false);
    }

    /// <summary>Kills every tween of every phase.</summary>
    public static void RemoveAll()
    {
        foreach (var holder in Tables) holder.KillAll();
    }

    /// <summary>Forgets the driver, the tables, the open collection and the custom easings, as at process start.</summary>
    public static void ResetForColdStart()
    {
        instance = null;
        tweens = null;
        activeTweenCaseCollection = null;
        isActiveTweenCaseCollectionEnabled = false;
        Ease.ResetCustomEasingFunctions();
    }

    internal static void AddTween(TweenCase tween)
    {
        Tables[tween.updateMethodIndex].AddTween(tween);
        if (isActiveTweenCaseCollectionEnabled) activeTweenCaseCollection!.AddTween(tween);
    }

    internal static void MarkForKilling(TweenCase tween)
    {
        if (tweens == null) return;
        tweens[tween.updateMethodIndex].MarkForKilling(tween);
    }

    internal static void DetachTween(TweenCase tween)
    {
        if (tweens == null)
        {
            tween.ActiveID = -1;
            tween.IsActive = false;
            return;
        }
        tweens[tween.updateMethodIndex].Detach(tween);
        tween.ActiveID = -1;
    }

    internal static void MoveTween(TweenCase tween, UpdateMethod method)
    {
        DetachTween(tween);
        tween.updateMethodIndex = (int)method;
        Tables[(int)method].AddTween(tween);
    }

    private static TweensHolder[] CreateTables(int update, int fixedUpdate, int lateUpdate) => new[]
    {
        new TweensHolder(UpdateMethod.Update, update),
        new TweensHolder(UpdateMethod.FixedUpdate, fixedUpdate),
        new TweensHolder(UpdateMethod.LateUpdate, lateUpdate),
    };

    protected override void Awake()
    {
        // A driver added by hand (not through Create) still runs the tables.
        if (Instance == null) instance = this;
    }

    protected override void Update()
    {
        if (instance == this) tweens?[0].Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (instance == this) tweens?[1].Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (instance == this) tweens?[2].Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
