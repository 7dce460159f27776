/*
 * Eases a rectangle's anchored position from where it stood at construction to a target: the base
 * class's Invoke passes eased progress to Lerp and the result to Apply.
 */
using System.Numerics;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Moves a UI rectangle's anchored position.</summary>
public sealed class AnchoredPositionTweenCase : ValueTweenCase<Vector2>
{
    private readonly RectTransform rectTransform;

    /// <summary>
    /// rectTransform must not be null, since the base arguments read it before the body runs.
    /// </summary>
    public AnchoredPositionTweenCase(RectTransform rectTransform, Vector2 resultValue) : base(rectTransform.AnchoredPosition, resultValue, rectTransform.GameObject)
    {
        this.rectTransform = rectTransform;
    }

    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    protected override void Apply(Vector2 value) => rectTransform.AnchoredPosition = value;
}
