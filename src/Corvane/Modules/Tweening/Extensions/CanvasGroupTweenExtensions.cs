using Corvane.Modules.Tweening.Kinds;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Extensions;

/// <summary>Tween creation on canvas groups.</summary>
public static class CanvasGroupTweenExtensions
{
    /// <summary>Fades the group's alpha from its current value to the given one.</summary>
    public static CanvasGroupFadeTweenCase DoFade(this CanvasGroup canvasGroup, float alpha, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(canvasGroup);
        return new CanvasGroupFadeTweenCase(canvasGroup, alpha).Start<CanvasGroupFadeTweenCase>(time, delay, unscaledTime, updateMethod);
    }
}
