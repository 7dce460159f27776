/*
 * Eases a transform's local scale, axis by axis, from its value at construction to a target.
 */
using System.Numerics;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Scales a transform (its local scale, per axis).</summary>
public sealed class ScaleTweenCase : ValueTweenCase<Vector3>
{
    private readonly Transform transform;

    public ScaleTweenCase(Transform transform, Vector3 resultValue) : base(transform.LocalScale, resultValue, transform.GameObject)
    {
        this.transform = transform;
    }

    /// <summary>
    /// t may pass 1: from 1 to 2 with t = 1.1 gives 2.1 on that axis.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    protected override void Apply(Vector3 value) => transform.LocalScale = value;
}
