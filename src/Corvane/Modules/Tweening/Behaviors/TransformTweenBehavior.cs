using System.Numerics;
using Corvane.Modules.Tweening.Kinds;

namespace Corvane.Modules.Tweening.Behaviors;

/// <summary>
/// Loops one vector of its object's transform, the one that the tween kind <typeparamref name="TTween"/> animates
/// (<see cref="RotateTweenBehavior"/>: the rotation angles; <see cref="ScaleTweenBehavior"/>: the scale).
/// </summary>
public abstract class TransformTweenBehavior<TTween> : ValueTweenBehavior<Vector3> where TTween : TweenCase, ITransformTween<TTween>
{
    protected override bool TryGetValue(out Vector3 value)
    {
        value = TTween.Read(Transform);
        return true;
    }

    protected override void SetValue(Vector3 value) => TTween.Write(Transform, value);

    protected override TweenCase CreateTween(Vector3 end, float time) => TTween.Create(Transform, end).Start<TTween>(time, 0f, false, UpdateMethod.Update);

    protected override Vector3 Extrapolate(Vector3 start, Vector3 end) => end + (end - start);
}
