using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;

namespace Corvane.Modules.UI;

/// <summary>
/// Pops one transform in and out: past a peak scale and back. It runs in real time so that a popup that pauses the
/// game can always close. A new call replaces the running animation.
/// </summary>
public sealed class UIScaleAnimation
{
    public const string MISSING_TRANSFORM_ERROR = "Transform value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.";

    /// <summary>The share of the duration spent growing to the peak when showing (and shrinking from it when hiding).</summary>
    public const float PEAK_SHARE = 0.64f;

    private readonly Transform? transform;
    private TweenCase? running;

    public UIScaleAnimation(Transform? transform) => this.transform = transform;

    public void Show(float scaleMultiplier = 1.05f, float duration = 0.3f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
    {
        if (!Begin(onCompleted)) return;
        if (immediately)
        {
            transform!.LocalScale = Vector3.One;
            onCompleted?.Invoke();
            return;
        }
        transform!.LocalScale = Vector3.Zero;
        running = transform.DoPushScale(scaleMultiplier, 1f, duration * PEAK_SHARE, duration * (1f - PEAK_SHARE), Ease.Type.CubicOut, Ease.Type.CubicIn, delay, unscaledTime: true);
        if (onCompleted != null) running.OnComplete(onCompleted);
    }

    public void Hide(float scaleMultiplier = 1.05f, float duration = 0.3f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null)
    {
        if (!Begin(onCompleted)) return;
        if (immediately)
        {
            transform!.LocalScale = Vector3.Zero;
            onCompleted?.Invoke();
            return;
        }
        running = transform!.DoPushScale(scaleMultiplier, 0f, duration * (1f - PEAK_SHARE), duration * PEAK_SHARE, Ease.Type.CubicOut, Ease.Type.CubicIn, delay, unscaledTime: true);
        if (onCompleted != null) running.OnComplete(onCompleted);
    }

    /// <summary>Stops the running animation where it is.</summary>
    public void Unload()
    {
        running.KillActive();
        running = null;
    }

    private bool Begin(SimpleCallback? onCompleted)
    {
        running.KillActive();
        running = null;
        if (transform != null && !transform.GameObject.IsDestroyed) return true;
        Log.Error(MISSING_TRANSFORM_ERROR);
        onCompleted?.Invoke();
        return false;
    }
}
