/*
 * Feeds the base class's loop with the transform's local Euler angles, handled as a plain vector
 * of three numbers.
 */
using System.Numerics;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>Loops its object's local rotation angles (degrees).</summary>
public sealed class RotateTweenBehavior : ValueTweenBehavior<Vector3>
{
    protected override bool TryGetValue(out Vector3 value)
    {
        value = Transform.LocalEulerAngles;
        return true;
    }

    protected override void SetValue(Vector3 value) => Transform.LocalEulerAngles = value;

    protected override TweenCase CreateTween(Vector3 end, float time) => Transform.DoRotate(end, time);

    /// <summary>
    /// The sum is not wrapped at a full turn: an axis going from 0 to 270 gives 540.
    /// </summary>
    protected override Vector3 Extrapolate(Vector3 start, Vector3 end) => end + (end - start);
}
