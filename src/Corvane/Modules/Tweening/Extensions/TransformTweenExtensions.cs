using System.Numerics;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Kinds;
using Ludix.Core;

namespace Corvane.Modules.Tweening.Extensions;

/// <summary>Tween creation on transforms: moves, scales, the push scale and rotation.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position from its current value to the given one.</summary>
    public static MoveTweenCase DoMove(this Transform transform, Vector3 position, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new MoveTweenCase(transform, position).Start<MoveTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Moves the position relative to the parent from its current value to the given one.</summary>
    public static LocalMoveTweenCase DoLocalMove(this Transform transform, Vector3 position, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new LocalMoveTweenCase(transform, position).Start<LocalMoveTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>Scales uniformly from the current local scale to the given factor on every axis.</summary>
    public static ScaleTweenCase DoScale(this Transform transform, float scale, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        transform.DoScale(new Vector3(scale), time, delay, unscaledTime, updateMethod);

    /// <summary>Scales per axis from the current local scale to the given one.</summary>
    public static ScaleTweenCase DoScale(this Transform transform, Vector3 scale, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ScaleTweenCase(transform, scale).Start<ScaleTweenCase>(time, delay, unscaledTime, updateMethod);
    }

    /// <summary>A scale pulse: to the first scale in the first time, then to the second scale in the second time.</summary>
    public static PushScaleTweenCase DoPushScale(this Transform transform, float firstScale, float secondScale, float firstTime, float secondTime, Ease.Type firstEase = Ease.Type.Linear, Ease.Type secondEase = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update) =>
        transform.DoPushScale(new Vector3(firstScale), new Vector3(secondScale), firstTime, secondTime, firstEase, secondEase, delay, unscaledTime, updateMethod);

    /// <summary>A scale pulse per axis: to the first scale in the first time, then to the second scale in the second time.</summary>
    public static PushScaleTweenCase DoPushScale(this Transform transform, Vector3 firstScale, Vector3 secondScale, float firstTime, float secondTime, Ease.Type firstEase = Ease.Type.Linear, Ease.Type secondEase = Ease.Type.Linear, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new PushScaleTweenCase(transform, firstScale, secondScale, firstTime, secondTime, firstEase, secondEase);
        return tween.Start<PushScaleTweenCase>(tween.TotalTime, delay, unscaledTime, updateMethod);
    }

    /// <summary>Turns the local rotation angles (degrees) from their current values to the given ones.</summary>
    public static RotateTweenCase DoRotate(this Transform transform, Vector3 eulerAngles, float time, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new RotateTweenCase(transform, eulerAngles).Start<RotateTweenCase>(time, delay, unscaledTime, updateMethod);
    }
}
