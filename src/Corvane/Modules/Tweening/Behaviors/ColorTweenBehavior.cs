/*
 * Ties the base class's loop to the Graphic on the same object, which each read, write and tween
 * start looks up again.
 */
using Corvane.Modules.Tweening.Extensions;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops the colour of its object's graphic.</summary>
public sealed class ColorTweenBehavior : ValueTweenBehavior<Color>
{
    protected override bool TryGetValue(out Color value)
    {
        var graphic = GetComponent<Graphic>();
        value = graphic?.Color ?? default;
        return graphic != null;
    }

    protected override void SetValue(Color value) => GetComponent<Graphic>()!.Color = value;

    protected override TweenCase CreateTween(Color end, float time) => GetComponent<Graphic>()!.DoColor(end, time);

    /// <summary>
    /// Steps each channel, alpha included, without clamping the sums: red going from 0.6 to 1
    /// passes on 1.4 for the next Increment loop.
    /// </summary>
    protected override Color Extrapolate(Color start, Color end) =>
        new(end.R + (end.R - start.R), end.G + (end.G - start.G), end.B + (end.B - start.B), end.A + (end.A - start.A));
}
