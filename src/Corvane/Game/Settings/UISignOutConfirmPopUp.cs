/*
 * Puts a yes-or-no question on a page that is kept per scene and reused. Show stores the caller's
 * callback and displays the page; both buttons, the background and the back press then all end in
 * Answer, which hides the page and passes the result on. The show and hide animations report to
 * UIController once the background fade completes, so the page state that Answer checks depends on
 * those reports being made.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before a sign-out whose latest progress could not be confirmed in the cloud: signing out anyway answers true;
/// staying signed in, the background and Esc answer false, so the safe choice is the one that needs no aim.
/// </summary>
public sealed class UISignOutConfirmPopUp : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Sign Out Confirm Popup";
    public const int SORTING_ORDER = 42;
    public const string TITLE = "Progress not saved";
    public const string MESSAGE = "Your latest progress could not be saved to the cloud. If you sign out now, the progress on this device that is not in the cloud yet will be lost.";
    public const string CONFIRM_LABEL = "Sign out";
    public const string CLOSE_LABEL = "Stay signed in";
    public const float ANIMATION_DURATION = 0.3f;

    public Button? confirmButton;
    public Button? closeButton;
    public Text? messageText;

    /// <summary>
    /// Held from Show until Answer takes it; null means nobody is waiting for a result.
    /// </summary>
    private SimpleBoolCallback? onPageClosed;
    private CanvasGroup? backgroundGroup;
    private UIScaleAnimation? panelScale;

    public bool IsOpened => IsPageDisplayed;

    /// <summary>The popup of the running scene while it waits for an answer, else null.</summary>
    public static UISignOutConfirmPopUp? Shown => UIController.HasPage<UISignOutConfirmPopUp>() && UIController.GetPage<UISignOutConfirmPopUp>() is { IsPageDisplayed: true } page ? page : null;

    public static void Show(SimpleBoolCallback onPageClosed)
    {
        ArgumentNullException.ThrowIfNull(onPageClosed);
        var page = ScenePages.GetOrCreate<UISignOutConfirmPopUp>(PAGE_NAME, SORTING_ORDER);
        // Stored before the page is shown, because a reused page has had its previous callback
        // cleared by Answer.
        page.onPageClosed = onPageClosed;
        UIController.ShowPage(page);
    }

    public override void Init()
    {
        var root = Transform;
        var backgroundRect = UIKit.Stretched("Background", root);
        UIKit.Fill(backgroundRect, UIKit.DIM_COLOR);
        backgroundGroup = backgroundRect.GameObject.AddComponent<CanvasGroup>();
        var backgroundButton = backgroundRect.GameObject.AddComponent<Button>();
        // A scale of 1 keeps the full-screen background from shrinking when pressed.
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(() => Answer(false));

        var panel = UIKit.Centered("Panel", root, new Vector2(860f, 720f), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(780f, 110f), new Vector2(0f, -45f), TITLE, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        messageText = UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 300f), new Vector2(0f, 40f), MESSAGE, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        // The message is far wider than its 740-unit box at this font size, so it has to break
        // into lines.
        messageText.Wrap = true;
        // Each button is 340 wide and centred 190 from the middle, covering 20 to 360 on its side:
        // a gap of 40 between them and 70 to the panel's edge.
        confirmButton = UIKit.Button("[Sign Out Anyway]", panel, new Vector2(340f, 130f), new Vector2(-190f, -240f), CONFIRM_LABEL, Color.FromBytes(196, 82, 82), () => Answer(true));
        closeButton = UIKit.Button("[Stay Signed In]", panel, new Vector2(340f, 130f), new Vector2(190f, -240f), CLOSE_LABEL, UIKit.PRIMARY_BUTTON_COLOR, () => Answer(false));
        panelScale = new UIScaleAnimation(panel);
    }

    public override void PlayShowAnimation()
    {
        panelScale?.Show(1.05f, ANIMATION_DURATION);
        // With no fade to wait for, the page is reported open at once; otherwise the report would
        // never come.
        if (backgroundGroup == null)
        {
            UIController.OnPageOpened(this);
            return;
        }
        // A previous hide or a fresh build can leave another opacity, so each fade starts from
        // zero. It uses unscaled time and so still finishes while game time is stopped.
        backgroundGroup.Alpha = 0f;
        backgroundGroup.DoFade(1f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        panelScale?.Hide(1.05f, ANIMATION_DURATION);
        if (backgroundGroup == null) UIController.OnPageClosed(this);
        else backgroundGroup.DoFade(0f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(this));
    }

    /// <summary>
    /// Goes through Answer so that the waiting caller hears false.
    /// </summary>
    public override void OnBackPressed() => Answer(false);

    private void Answer(bool confirmed)
    {
        // A second press during the hide animation is dropped, so one showing gives at most one
        // answer.
        if (!IsPageDisplayed || IsHiding) return;
        var callback = onPageClosed;
        // Cleared before the callback runs, so a new callback stored during that call is not wiped
        // afterwards.
        onPageClosed = null;
        UIController.HidePage(this);
        // Runs right after the hide is requested, without waiting for the fade to end.
        callback?.Invoke(confirmed);
    }
}
