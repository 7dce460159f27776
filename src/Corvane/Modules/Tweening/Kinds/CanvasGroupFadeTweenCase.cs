/*
 * Eases a canvas group's alpha from its value at construction to a target, for as long as Validate
 * finds the group alive.
 */
using Ludix.UI;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Fades a canvas group's alpha.</summary>
public sealed class CanvasGroupFadeTweenCase : ValueTweenCase<float>
{
    private readonly CanvasGroup canvasGroup;

    public CanvasGroupFadeTweenCase(CanvasGroup canvasGroup, float resultValue) : base(canvasGroup.Alpha, resultValue, canvasGroup.GameObject)
    {
        this.canvasGroup = canvasGroup;
    }

    /// <summary>
    /// The group is tested apart from the base check, because a component can be destroyed while
    /// its game object lives on.
    /// </summary>
    public override bool Validate() => !canvasGroup.IsDestroyed && base.Validate();

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;

    protected override void Apply(float value) => canvasGroup.Alpha = value;
}
