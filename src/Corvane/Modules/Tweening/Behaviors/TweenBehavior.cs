using Corvane.Modules.Tweening.Easing;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>
/// A scene component that plays a decorative tween on its own object whenever it becomes active: from or to an
/// authored target value, once, a number of times or without end, repeating, going back and forth or moving on.
/// One concrete kind per animated value; the loop logic lives in <see cref="ValueTweenBehavior{TValue}"/>.
/// </summary>
public abstract class TweenBehavior : Component
{
    /// <summary>What the next loop plays after one ends.</summary>
    public enum LoopType
    {
        /// <summary>The same start and end again.</summary>
        Repeat = 0,

        /// <summary>Start and end swap: there and back.</summary>
        Yoyo = 1,

        /// <summary>Both move forward by their difference: the old end is the new start.</summary>
        Increment = 2,
    }

    /// <summary>Whether the target value is where the tween starts or where it ends.</summary>
    public enum TweenType
    {
        From = 0,
        To = 1,
    }

    public float duration = 1f;
    public float delay;
    public Ease.Type easing = Ease.Type.Linear;
    public bool hasCustomCurve;
    public EasingCurve? customCurve;

    /// <summary>Number of loops to play; a value the loop count never equals (0 or below) loops without end.</summary>
    public int loopAmount = 1;
    public LoopType loopType = LoopType.Repeat;
    public TweenType type = TweenType.To;

    protected int loopId;
    protected TweenCase? tweenCase;

    /// <summary>Loops started since the component last became active.</summary>
    public int LoopId => loopId;

    /// <summary>The loop's running tween, or null.</summary>
    public TweenCase? TweenCase => tweenCase;
}
