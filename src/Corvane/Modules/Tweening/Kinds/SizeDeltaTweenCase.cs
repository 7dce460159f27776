/*
 * Eases a rectangle's size delta from its value at construction to a target, with each step
 * overwriting the whole vector.
 */
using System.Numerics;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Resizes a UI rectangle (its size delta).</summary>
public sealed class SizeDeltaTweenCase : ValueTweenCase<Vector2>
{
    private readonly RectTransform rectTransform;

    public SizeDeltaTweenCase(RectTransform rectTransform, Vector2 resultValue) : base(rectTransform.SizeDelta, resultValue, rectTransform.GameObject)
    {
        this.rectTransform = rectTransform;
    }

    /// <summary>
    /// Negative t undershoots the start: from 100 to 200 with t = -0.1 gives 90.
    /// </summary>
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    protected override void Apply(Vector2 value) => rectTransform.SizeDelta = value;
}
