using Corvane.Modules.UI;

namespace Corvane.Tests.UI;

/// <summary>A page that fades in and out over 0.3 s of real time and counts its animations.</summary>
public class FadePage : UIPage
{
    private UIFadeAnimation? fade;

    public int Inits { get; private set; }

    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public override void Init()
    {
        Inits++;
        fade = new UIFadeAnimation(GameObject);
    }

    public override void PlayShowAnimation()
    {
        Shows++;
        fade!.Show(0.3f, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        Hides++;
        fade!.Hide(0.3f, onCompleted: () => UIController.OnPageClosed(this));
    }
}

public sealed class MenuPage : FadePage
{
}

public sealed class SettingsPopup : FadePage, IPopupWindow
{
    public bool IsOpened => IsPageDisplayed;
}

/// <summary>A popup that pops in by scale, so it checks the scale animation on real time.</summary>
public sealed class LivesPopup : UIPage, IPausePopup
{
    private UIScaleAnimation? scale;

    public bool IsOpened => IsPageDisplayed;

    public override void Init() => scale = new UIScaleAnimation(Transform);

    public override void PlayShowAnimation() => scale!.Show(1.1f, 0.3f, onCompleted: () => UIController.OnPageOpened(this));

    public override void PlayHideAnimation() => scale!.Hide(1.1f, 0.3f, onCompleted: () => UIController.OnPageClosed(this));
}

public sealed class QuitPopup : FadePage, IPausePopup
{
    public bool IsOpened => IsPageDisplayed;
}

/// <summary>Built from its template on first use.</summary>
public sealed class RewardsPopup : FadePage, IPopupWindow
{
    public static int Built { get; set; }

    public bool IsOpened => IsPageDisplayed;

    public RewardsPopup() => Built++;
}
