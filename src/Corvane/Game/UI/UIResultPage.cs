using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Modules.Currency;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Cloud;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK.Host;

namespace Corvane.Game.UI;

/// <summary>
/// What the four result pages share: the dimmed background that fades in, a card with a title ribbon, the coins panel,
/// an optional reward box that counts up and sends its coins flying to the panel, and one action button that leaves the
/// game (pressed once). Result pages are terminal: the only way on is a scene load.
/// </summary>
public abstract class UIResultPage : UIPage
{
    public const string ACTION_BUTTON_NAME = "[Result Button]";
    public const string MENU_BUTTON_NAME = "[Result Menu]";
    public const string MENU_LABEL = "MENU";
    public const string COINS_CLOUD = "Coins";
    public const float BACKGROUND_FADE_DURATION = 0.3f;
    public const float COUNT_DURATION = 0.6f;
    public const int CLOUD_ELEMENTS = 10;

    /// <summary>The cloud mark of a credited reward: it lands after the level's own mark, whose upload may be gone by then.</summary>
    public const string REWARD_REASON = "level_reward";

    public Button? actionButton;

    /// <summary>The way home beside the page's own action (adventure pages); null where the page has none.</summary>
    public Button? menuButton;
    public UICurrencyPanel? currencyPanel;
    public RectTransform? rewardBox;
    public Image? rewardIcon;
    public UICountingText? rewardText;
    public Text? titleText;

    protected RectTransform? card;
    private UIFadeAnimation? backgroundFade;
    private UIScaleAnimation? cardScale;
    private UIScaleAnimation? coinsScale;
    private SimpleCallback? action;
    private TweenCase? flightDelay;

    /// <summary>The reward this page paid when it opened (0 when none).</summary>
    public int PaidReward { get; private set; }

    /// <summary>Builds the shared widgets; the page adds its own lines to <see cref="card"/>.</summary>
    protected void BuildFrame(string title, string actionLabel, Color ribbonColor, float cardHeight)
    {
        var root = GameObject.RectTransform!;
        var background = UIKit.Fill(UIKit.Stretched("Background", root), UIKit.DIM_COLOR);
        backgroundFade = new UIFadeAnimation(background.GameObject);
        card = UIKit.Centered("Card", root, new Vector2(860f, cardHeight), new Vector2(0f, 60f));
        UIKit.Panel(card, UIKit.PANEL_COLOR);
        cardScale = new UIScaleAnimation(card);
        titleText = UIKit.Ribbon(card, title, 760f, Vector2.Zero, ribbonColor);
        actionButton = UIKit.ActionButton(ACTION_BUTTON_NAME, card, new Vector2(480f, 150f), new Vector2(0f, -cardHeight / 2f + 130f), actionLabel, UIKit.PRIMARY_BUTTON_COLOR, OnActionClicked);
        currencyPanel = UICurrencyPanel.Build(root, new Vector2(0f, 1f), new Vector2(40f, -40f));
        coinsScale = new UIScaleAnimation(currencyPanel.Transform);
    }

    /// <summary>
    /// Adds MENU under the action button, both inside the card: the action moves up to make room. Without a menu
    /// scene in the build there is no way home, and the action keeps its place.
    /// </summary>
    protected void BuildMenuButton(float cardHeight)
    {
        if (card == null || !Controllers.GameController.HasScene(Controllers.GameConsts.SCENE_MENU)) return;
        actionButton?.GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -cardHeight / 2f + 250f);
        menuButton = UIKit.ActionButton(MENU_BUTTON_NAME, card, new Vector2(300f, 100f), new Vector2(0f, -cardHeight / 2f + 95f), MENU_LABEL, UIKit.SECONDARY_BUTTON_COLOR, OnMenuClicked);
    }

    private void OnMenuClicked()
    {
        if (menuButton != null) menuButton.Interactable = false;
        if (actionButton != null) actionButton.Interactable = false;
        Modules.UI.Overlays.Overlay.Show(Controllers.GameController.OVERLAY_FADE_DURATION, Controllers.GameController.LoadMenu);
    }

    /// <summary>The reward box (icon and counting amount) at a height in the card.</summary>
    protected void BuildRewardBox(float y)
    {
        if (card == null) return;
        rewardBox = UIKit.Centered("Reward Box", card, new Vector2(420f, 140f), new Vector2(0f, y));
        UIKit.Panel(rewardBox, UIKit.PANEL_EDGE_COLOR, blocksPointer: false);
        rewardIcon = UIKit.Icon(UIKit.Rect("Icon", rewardBox, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(30f, 0f)), ProgressIconFactory.CreateCoin(), Color.White);
        var amount = UIKit.Label("Amount", rewardBox, new Vector2(0f, 0.5f), new Vector2(260f, 110f), new Vector2(140f, 0f), "+0", 80f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);
        rewardText = rewardBox.GameObject.AddComponent<UICountingText>();
        rewardText.text = amount;
        rewardText.format = "+{0}";
        rewardText.duration = COUNT_DURATION;
    }

    /// <summary>Opens the page; the action button then runs <paramref name="onAction"/> once.</summary>
    protected void Open(SimpleCallback onAction)
    {
        action = onAction;
        if (actionButton != null) actionButton.Interactable = true;
        if (menuButton != null) menuButton.Interactable = true;
        UIController.ShowPage(this);
    }

    /// <summary>
    /// Credits the reward at once (so leaving the page at any moment keeps it) and marks it for the cloud, then shows it
    /// counting up from 0 and flying into the coins panel, which holds the new coins back until they land. No reward
    /// hides the box.
    /// </summary>
    protected void PayReward(CurrencyAmount reward)
    {
        PaidReward = 0;
        var type = reward.currencyType;
        if (currencyPanel != null)
        {
            currencyPanel.currencyType = type;
            if (currencyPanel.icon != null && CurrencyController.IsInitialized) currencyPanel.icon.Sprite = CurrencyController.GetCurrency(type).icon ?? currencyPanel.icon.Sprite;
        }
        if (reward.amount <= 0 || !CurrencyController.IsInitialized)
        {
            rewardBox?.GameObject.SetActive(false);
            currencyPanel?.Snap();
            return;
        }
        rewardBox?.GameObject.SetActive(true);
        if (rewardIcon != null) rewardIcon.Sprite = CurrencyController.GetCurrency(type).icon ?? rewardIcon.Sprite;
        // The level-end pages credit coins with no analytics text.
        if (!CurrencyController.Add(type, reward.amount, string.Empty))
        {
            rewardBox?.GameObject.SetActive(false);
            currencyPanel?.Snap();
            return;
        }
        PaidReward = reward.amount;
        HostCloudMarks.Business(REWARD_REASON);
        currencyPanel?.HoldBack(reward.amount);
        rewardText?.Set(0);
        rewardText?.CountTo(reward.amount);
        flightDelay?.Kill();
        flightDelay = Tween.DelayedCall(COUNT_DURATION, FlyCoins, unscaledTime: true);
    }

    private void FlyCoins()
    {
        flightDelay = null;
        if (rewardBox == null || currencyPanel == null) return;
        if (!FloatingCloud.HasCase(COINS_CLOUD))
        {
            currencyPanel.Release();
            return;
        }
        FloatingCloud.SpawnCurrency(COINS_CLOUD, rewardBox, currencyPanel.GameObject.RectTransform!, CLOUD_ELEMENTS, null, currencyPanel.Release);
    }

    public override void PlayShowAnimation()
    {
        cardScale?.Show(1.08f, 0.4f);
        coinsScale?.Show(1.1f, 0.5f);
        if (backgroundFade == null) UIController.OnPageOpened(this);
        else backgroundFade.Show(BACKGROUND_FADE_DURATION, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        backgroundFade?.Hide(0f, immediately: true);
        UIController.OnPageClosed(this);
    }

    /// <summary>Esc does nothing on a result page: its button is the way on.</summary>
    public override void OnBackPressed()
    {
    }

    private void OnActionClicked()
    {
        var run = action;
        // One press leaves the game; a second one during the overlay's fade must not start another load.
        action = null;
        if (run == null) return;
        if (actionButton != null) actionButton.Interactable = false;
        run();
    }

    protected override void OnDestroy() => flightDelay?.Kill();
}
