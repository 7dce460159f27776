/*
 * Connects the base class's loop to the transform's local scale, which needs no extra component on
 * the object.
 */
using System.Numerics;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops its object's local scale.</summary>
public sealed class ScaleTweenBehavior : ValueTweenBehavior<Vector3>
{
    protected override bool TryGetValue(out Vector3 value)
    {
        value = Transform.LocalScale;
        return true;
    }

    protected override void SetValue(Vector3 value) => Transform.LocalScale = value;

    protected override TweenCase CreateTween(Vector3 end, float time) => Transform.DoScale(end, time);

    /// <summary>
    /// Adds the difference instead of multiplying by the ratio: 1 to 1.5 gives 2, not 2.25.
    /// </summary>
    protected override Vector3 Extrapolate(Vector3 start, Vector3 end) => end + (end - start);
}
