using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before leaving a level that holds a life: Leave answers true, Stay, the background and Esc answer false.
/// With no life held, or during infinite lives, nothing is at stake and the answer is true at once.
/// </summary>
public sealed class UILevelQuitPopUp : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Level Quit Popup";
    public const int SORTING_ORDER = 41;
    public const string TITLE = "Leave the level?";
    public const string MESSAGE = "You will lose a life.";
    public const string CONFIRM_LABEL = "Leave";
    public const string CLOSE_LABEL = "Stay";
    public const float ANIMATION_DURATION = 0.3f;

    public Button? confirmButton;
    public Button? closeButton;

    private SimpleBoolCallback? onPageClosed;
    private RectTransform? panel;
    private CanvasGroup? backgroundGroup;
    private UIScaleAnimation? panelScale;

    public bool IsOpened => IsPageDisplayed;

    public static void Show(SimpleBoolCallback onPageClosed)
    {
        ArgumentNullException.ThrowIfNull(onPageClosed);
        if (!LivesSystem.IsLocked || LivesSystem.InfiniteMode)
        {
            onPageClosed(true);
            return;
        }
        var page = ScenePages.GetOrCreate<UILevelQuitPopUp>(PAGE_NAME, SORTING_ORDER);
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
        backgroundButton.PressedScale = 1f;
        backgroundButton.OnClick.AddListener(() => Answer(false));

        panel = UIKit.Centered("Panel", root, new Vector2(860f, 700f), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(780f, 110f), new Vector2(0f, -45f), TITLE, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var heart = UIKit.Centered("Heart", panel, new Vector2(170f, 170f), new Vector2(0f, 95f));
        var heartImage = heart.GameObject.AddComponent<Image>();
        heartImage.Sprite = LivesSystem.Data?.rewardPreviewSprite ?? ProgressIconFactory.CreateHeart();
        heartImage.RaycastTarget = false;
        UIKit.Label("Minus", heart, new Vector2(1f, 0.5f), new Vector2(120f, 100f), new Vector2(100f, 0f), "-1", 64f, FontStyle.Bold, ProgressIconFactory.HEART_COLOR);
        UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(760f, 80f), new Vector2(0f, -40f), MESSAGE, 48f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        confirmButton = UIKit.Button("[Leave Level]", panel, new Vector2(340f, 130f), new Vector2(-190f, -220f), CONFIRM_LABEL, Color.FromBytes(196, 82, 82), () => Answer(true));
        closeButton = UIKit.Button("[Stay In Level]", panel, new Vector2(340f, 130f), new Vector2(190f, -220f), CLOSE_LABEL, UIKit.PRIMARY_BUTTON_COLOR, () => Answer(false));
        panelScale = new UIScaleAnimation(panel);
    }

    public override void PlayShowAnimation()
    {
        panelScale?.Show(1.05f, ANIMATION_DURATION);
        if (backgroundGroup == null)
        {
            UIController.OnPageOpened(this);
            return;
        }
        backgroundGroup.Alpha = 0f;
        backgroundGroup.DoFade(1f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        panelScale?.Hide(1.05f, ANIMATION_DURATION);
        if (backgroundGroup == null) UIController.OnPageClosed(this);
        else backgroundGroup.DoFade(0f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(this));
    }

    public override void OnBackPressed() => Answer(false);

    private void Answer(bool confirmed)
    {
        if (!IsPageDisplayed || IsHiding) return;
        // The confirm and close buttons already played the button sound; the background is silent.
        var callback = onPageClosed;
        onPageClosed = null;
        UIController.HidePage(this);
        callback?.Invoke(confirmed);
    }
}
