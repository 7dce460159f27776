/*
 * Show and Hide share one fade of the canvas group's alpha, which runs on unscaled time and
 * replaces the fade before it.
 */
using Corvane.Callbacks;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.UI;

namespace Corvane.Modules.UI.Overlays;

/// <summary>An overlay whose own art (children of the panel) fades in and out as one through a canvas group.</summary>
public sealed class FadeOverlayPanel : BaseOverlayPanel
{
    public Ease.Type showEasingType = Ease.Type.Linear;

    public Ease.Type hideEasingType = Ease.Type.Linear;

    private CanvasGroup? canvasGroup;
    private TweenCase? animation;

    public override void Init()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        // Starts fully transparent, so the first Show fades up from 0.
        canvasGroup.Alpha = 0f;
    }

    public override void Clear()
    {
        animation.KillActive();
        animation = null;
    }

    public override void Show(float duration, SimpleCallback? onCompleted) => Fade(1f, duration, showEasingType, onCompleted);

    public override void Hide(float duration, SimpleCallback? onCompleted) => Fade(0f, duration, hideEasingType, onCompleted);

    private void Fade(float alpha, float duration, Ease.Type ease, SimpleCallback? onCompleted)
    {
        Clear();
        // Covers a Show or Hide that comes before Init. It runs only while the group is missing,
        // because Init sets alpha to 0 and would make a half-covered screen jump to clear.
        if (canvasGroup == null) Init();
        animation = canvasGroup!.DoFade(alpha, duration, 0f, unscaledTime: true).SetEasing(ease);
        if (onCompleted != null) animation.OnComplete(onCompleted);
    }
}
