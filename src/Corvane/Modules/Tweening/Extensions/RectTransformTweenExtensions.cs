using System.Numerics;
using Corvane.Modules.Tweening.Kinds;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Extensions;

/// <summary>Tween creation on UI rectangles.</summary>
public static class RectTransformTweenExtensions
{
    /// <summary>Moves the anchored position from its current value to the given one.</summary>
    public static AnchoredPositionTweenCase DoAnchoredPosition(this RectTransform rectTransform, Vector2 position, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return new AnchoredPositionTweenCase(rectTransform, position).Start<AnchoredPositionTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Resizes the rectangle (its size delta) from its current value to the given one.</summary>
    public static SizeDeltaTweenCase DoSize(this RectTransform rectTransform, Vector2 size, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return new SizeDeltaTweenCase(rectTransform, size).Start<SizeDeltaTweenCase>(time, delay, unscaledTime, updateMethod);
    }
}
