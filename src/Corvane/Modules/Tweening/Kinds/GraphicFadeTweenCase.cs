/*
 * Eases only the alpha of a graphic's colour, starting from the alpha read at construction.
 */
using Ludix.UI;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Fades a graphic's colour alpha, leaving its other channels alone.</summary>
public sealed class GraphicFadeTweenCase : ValueTweenCase<float>
{
    private readonly Graphic graphic;

    public GraphicFadeTweenCase(Graphic graphic, float resultValue) : base(graphic.Color.A, resultValue, graphic.GameObject)
    {
        this.graphic = graphic;
    }

    public override bool Validate() => !graphic.IsDestroyed && base.Validate();

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;

    /// <summary>
    /// The colour is read afresh each step, so red, green and blue changes made elsewhere during
    /// the fade survive.
    /// </summary>
    protected override void Apply(float value) => graphic.Color = graphic.Color with { A = value };
}
