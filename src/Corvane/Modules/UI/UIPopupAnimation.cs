using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.UI;

namespace Corvane.Modules.UI;

/// <summary>
/// How a popup page comes and goes: its panel pops past a peak scale while its dimmed background fades, both in real
/// time so a popup over a paused game still animates; the page framework hears the page opened or closed when the
/// fade ends (at once without a background).
/// </summary>
public sealed class UIPopupAnimation
{
    private readonly UIPage page;
    private readonly UIScaleAnimation panelScale;
    private readonly CanvasGroup? background;
    private readonly float duration;

    public UIPopupAnimation(UIPage page, UIScaleAnimation panelScale, CanvasGroup? background, float duration)
    {
        this.page = page;
        this.panelScale = panelScale;
        this.background = background;
        this.duration = duration;
    }

    public void Show()
    {
        panelScale.Show(1.05f, duration);
        if (background == null)
        {
            UIController.OnPageOpened(page);
            return;
        }
        background.Alpha = 0f;
        background.DoFade(1f, duration, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() => UIController.OnPageOpened(page));
    }

    public void Hide()
    {
        panelScale.Hide(1.05f, duration);
        if (background == null) UIController.OnPageClosed(page);
        else background.DoFade(0f, duration, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(page));
    }
}
