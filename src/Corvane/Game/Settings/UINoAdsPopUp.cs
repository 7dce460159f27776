using Corvane.Modules.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// The no-ads offer's popup. This game shows no ads, so there is nothing to offer: whenever it is shown it hides
/// itself at once and never reports itself opened.
/// </summary>
public sealed class UINoAdsPopUp : UIPage, IPopupWindow, IUIPageElement
{
    public const string PAGE_NAME = "No Ads Popup";

    public bool IsOpened => false;

    public override void Init() => RegisterElement(this);

    public override void PlayShowAnimation() { }

    public override void PlayHideAnimation() => UIController.OnPageClosed(this);

    void IUIPageElement.Init(UIPage page) { }

    void IUIPageElement.OnPageStateChanged(bool state)
    {
        if (state) UIController.HidePage(this);
    }
}
