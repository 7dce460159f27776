/*
 * Gives the loop in ValueTweenBehavior its access to a UI rectangle: the base writes the start
 * position, then tweens from there to the end.
 */
using System.Numerics;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops its UI rectangle's anchored position.</summary>
public sealed class AnchoredPositionTweenBehavior : ValueTweenBehavior<Vector2>
{
    protected override bool TryGetValue(out Vector2 value)
    {
        var rect = GameObject.RectTransform;
        value = rect?.AnchoredPosition ?? default;
        return rect != null;
    }

    /// <summary>
    /// Needs no null check because the base loop starts only after TryGetValue has found a
    /// rectangle.
    /// </summary>
    protected override void SetValue(Vector2 value) => GameObject.RectTransform!.AnchoredPosition = value;

    protected override TweenCase CreateTween(Vector2 end, float time) => GameObject.RectTransform!.DoAnchoredPosition(end, time);

    protected override Vector2 Extrapolate(Vector2 start, Vector2 end) => end + (end - start);
}
