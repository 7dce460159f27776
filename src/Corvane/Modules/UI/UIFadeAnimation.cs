using Corvane.Callbacks;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// Fades one part of a page through its canvas group (added when missing), in real time so a page can open and close
/// while the game is paused. A new call replaces the running fade.
/// </summary>
public sealed class UIFadeAnimation
{
    public const string MISSING_GROUP_ERROR = "CanvasGroup value cannot be null. Please ensure it is assigned in the Inspector or passed through the constructor.";

    private readonly CanvasGroup? canvasGroup;
    private TweenCase? running;

    public UIFadeAnimation(CanvasGroup? canvasGroup) => this.canvasGroup = canvasGroup;

    /// <summary>Fades the object through its canvas group, adding one when it has none.</summary>
    public UIFadeAnimation(GameObject? target) => canvasGroup = target == null ? null : target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();

    public CanvasGroup? CanvasGroup => canvasGroup;

    public void Show(float duration = 0.3f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null) =>
        Fade(0f, 1f, duration, delay, immediately, onCompleted);

    public void Hide(float duration = 0.3f, float delay = 0f, bool immediately = false, SimpleCallback? onCompleted = null) =>
        Fade(1f, 0f, duration, delay, immediately, onCompleted);

    /// <summary>Stops the running fade where it is.</summary>
    public void Unload()
    {
        running.KillActive();
        running = null;
    }

    private void Fade(float from, float to, float duration, float delay, bool immediately, SimpleCallback? onCompleted)
    {
        running.KillActive();
        running = null;
        if (canvasGroup == null || canvasGroup.IsDestroyed)
        {
            Log.Error(MISSING_GROUP_ERROR);
            onCompleted?.Invoke();
            return;
        }
        if (immediately)
        {
            canvasGroup.Alpha = to;
            onCompleted?.Invoke();
            return;
        }
        canvasGroup.Alpha = from;
        running = canvasGroup.DoFade(to, duration, delay, unscaledTime: true);
        if (onCompleted != null) running.OnComplete(onCompleted);
    }
}
