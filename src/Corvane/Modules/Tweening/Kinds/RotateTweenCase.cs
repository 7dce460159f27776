using System.Numerics;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>Turns a transform's local rotation angles (degrees about x, y and z; only z is drawn).</summary>
public sealed class RotateTweenCase : ValueTweenCase<Vector3>, ITransformTween<RotateTweenCase>
{
    private readonly Transform transform;

    public RotateTweenCase(Transform transform, Vector3 resultValue) : base(Read(transform), resultValue, transform.GameObject)
    {
        this.transform = transform;
    }

    public static Vector3 Read(Transform transform) => transform.LocalEulerAngles;

    public static void Write(Transform transform, Vector3 value) => transform.LocalEulerAngles = value;

    public static RotateTweenCase Create(Transform transform, Vector3 resultValue) => new(transform, resultValue);

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    protected override void Apply(Vector3 value) => Write(transform, value);
}
