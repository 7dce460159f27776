using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// A yes-or-no question over a dimmed background: the red confirm button answers true; the close button, the
/// background and Esc answer false, so the safe choice is the one that needs no aim. Subclasses give the texts, the
/// panel's height and what sits between the title and the buttons.
/// </summary>
public abstract class UIConfirmPopUp : UIPage, IPopupWindow
{
    public const float ANIMATION_DURATION = 0.3f;
    public static readonly Color CONFIRM_COLOR = Color.FromBytes(196, 82, 82);

    public Button? confirmButton;
    public Button? closeButton;

    private SimpleBoolCallback? onPageClosed;
    private UIPopupAnimation? popupAnimation;

    public bool IsOpened => IsPageDisplayed;

    protected abstract string Title { get; }

    protected abstract string ConfirmLabel { get; }

    protected abstract string CloseLabel { get; }

    /// <summary>The buttons' object names (tests and the focus ring find them by these).</summary>
    protected abstract (string Confirm, string Close) ButtonNames { get; }

    protected abstract float PanelHeight { get; }

    /// <summary>The buttons' height above the panel's centre (negative: below it).</summary>
    protected abstract float ButtonsY { get; }

    /// <summary>Builds what the question shows between its title and its buttons.</summary>
    protected abstract void BuildContent(RectTransform panel);

    /// <summary>Shows the popup of type <typeparamref name="T"/> of the running scene, creating it on first use.</summary>
    protected static void Ask<T>(string pageName, int sortingOrder, SimpleBoolCallback onPageClosed)
        where T : UIConfirmPopUp, new()
    {
        ArgumentNullException.ThrowIfNull(onPageClosed);
        var page = ScenePages.GetOrCreate<T>(pageName, sortingOrder);
        page.onPageClosed = onPageClosed;
        UIController.ShowPage(page);
    }

    public override void Init()
    {
        var root = Transform;
        var backgroundRect = UIKit.Stretched("Background", root);
        UIKit.Fill(backgroundRect, UIKit.DIM_COLOR);
        var backgroundGroup = backgroundRect.GameObject.AddComponent<CanvasGroup>();
        var backgroundButton = backgroundRect.GameObject.AddComponent<Button>();
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(() => Answer(false));

        var panel = UIKit.Centered("Panel", root, new Vector2(860f, PanelHeight), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(780f, 110f), new Vector2(0f, -45f), Title, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        BuildContent(panel);
        var names = ButtonNames;
        confirmButton = UIKit.Button(names.Confirm, panel, new Vector2(340f, 130f), new Vector2(-190f, ButtonsY), ConfirmLabel, CONFIRM_COLOR, () => Answer(true));
        closeButton = UIKit.Button(names.Close, panel, new Vector2(340f, 130f), new Vector2(190f, ButtonsY), CloseLabel, UIKit.PRIMARY_BUTTON_COLOR, () => Answer(false));
        popupAnimation = new UIPopupAnimation(this, new UIScaleAnimation(panel), backgroundGroup, ANIMATION_DURATION);
    }

    public override void PlayShowAnimation()
    {
        if (popupAnimation == null) UIController.OnPageOpened(this);
        else popupAnimation.Show();
    }

    public override void PlayHideAnimation()
    {
        if (popupAnimation == null) UIController.OnPageClosed(this);
        else popupAnimation.Hide();
    }

    public override void OnBackPressed() => Answer(false);

    /// <summary>Hides the question and gives the answer; an answer while it is not shown counts for nothing.</summary>
    protected void Answer(bool confirmed)
    {
        if (!IsPageDisplayed || IsHiding) return;
        // The confirm and close buttons already played the button sound; the background is silent.
        var callback = onPageClosed;
        onPageClosed = null;
        UIController.HidePage(this);
        callback?.Invoke(confirmed);
    }
}
