/*
 * Lets the base class's loop read, set and tween a CanvasGroup's alpha, from which it takes the
 * initial value once.
 */
using Corvane.Modules.Tweening.Extensions;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops the alpha of its object's canvas group.</summary>
public sealed class FadeTweenBehavior : ValueTweenBehavior<float>
{
    protected override bool TryGetValue(out float value)
    {
        var group = GetComponent<CanvasGroup>();
        value = group?.Alpha ?? 0f;
        // False makes Play log a warning and start no tween, so the 0 above is not used as an
        // alpha.
        return group != null;
    }

    protected override void SetValue(float value) => GetComponent<CanvasGroup>()!.Alpha = value;

    protected override TweenCase CreateTween(float end, float time) => GetComponent<CanvasGroup>()!.DoFade(end, time);

    protected override float Extrapolate(float start, float end) => end + (end - start);
}
