/*
 * Blends all four channels of a graphic's colour from those read at construction to a target,
 * writing the whole colour each step.
 */
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Tweens a graphic's colour, alpha included.</summary>
public sealed class GraphicColorTweenCase : ValueTweenCase<Color>
{
    private readonly Graphic graphic;

    public GraphicColorTweenCase(Graphic graphic, Color resultValue) : base(graphic.Color, resultValue, graphic.GameObject)
    {
        this.graphic = graphic;
    }

    public override bool Validate() => !graphic.IsDestroyed && base.Validate();

    /// <summary>
    /// Unclamped, so an easing that overshoots 1 carries the colour past the target until
    /// DefaultComplete applies the exact value.
    /// </summary>
    protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    protected override void Apply(Color value) => graphic.Color = value;
}
