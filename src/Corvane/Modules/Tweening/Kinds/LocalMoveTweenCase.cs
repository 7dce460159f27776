/*
 * Eases a transform's parent-relative position from its value at construction to a target.
 */
using System.Numerics;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Moves a transform's position relative to its parent.</summary>
public sealed class LocalMoveTweenCase : ValueTweenCase<Vector3>
{
    private readonly Transform transform;

    /// <summary>
    /// The start is captured here, so a move made during the tween's delay is overwritten by the
    /// first step.
    /// </summary>
    public LocalMoveTweenCase(Transform transform, Vector3 resultValue) : base(transform.LocalPosition, resultValue, transform.GameObject)
    {
        this.transform = transform;
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    protected override void Apply(Vector3 value) => transform.LocalPosition = value;
}
