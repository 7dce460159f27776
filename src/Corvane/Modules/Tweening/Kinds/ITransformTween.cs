using System.Numerics;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Kinds;

/// <summary>
/// A tween kind that animates one vector of a transform: it can read and write that vector and make a tween of it, so
/// code that works for any of them (<see cref="Behaviors.TransformTweenBehavior{TTween}"/>) is written once.
/// </summary>
public interface ITransformTween<TSelf> where TSelf : TweenCase, ITransformTween<TSelf>
{
    /// <summary>The vector this kind animates.</summary>
    static abstract Vector3 Read(Transform transform);

    static abstract void Write(Transform transform, Vector3 value);

    /// <summary>A tween from the vector's current value to <paramref name="resultValue"/>, not yet started.</summary>
    static abstract TSelf Create(Transform transform, Vector3 resultValue);
}
