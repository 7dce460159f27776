using Corvane.Modules.Tweening.Kinds;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Extensions;

/// <summary>Tween creation on UI graphics.</summary>
public static class GraphicTweenExtensions
{
    /// <summary>Fades the graphic's colour alpha from its current value to the given one.</summary>
    public static GraphicFadeTweenCase DoFade(this Graphic graphic, float alpha, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new GraphicFadeTweenCase(graphic, alpha).Start<GraphicFadeTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Tweens the graphic's colour from its current value to the given one.</summary>
    public static GraphicColorTweenCase DoColor(this Graphic graphic, Color color, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new GraphicColorTweenCase(graphic, color).Start<GraphicColorTweenCase>(time, delay, unscaledTime, updateMethod);
    }
}
