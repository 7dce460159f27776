using System.Globalization;
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.Replays;
using Corvane.Modules.Currency;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.Timing;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The revive offer when no figure fits: a ring counts the seconds down; Revive spends <see cref="REVIVE_PRICE"/>
/// coins and continues the game. Without the coins the store opens, and only while the store page is really open the
/// timer waits; the close button, the background, Esc and the end of the timer decline. The answer goes to the
/// callback once.
/// </summary>
public sealed class UIRevivePopup : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Revive Popup";
    public const string TITLE = "Continue?";
    public const string REVIVE_LABEL = "REVIVE";
    public const string CLOSE_BUTTON_NAME = "[Revive Close]";
    public const string REVIVE_BUTTON_NAME = "[Revive]";
    public const int REVIVE_PRICE = 300;
    public const string REVIVE_REASON = "Revive";
    public const float SHOW_DURATION = 0.3f;
    public const float POP_SCALE = 1.2f;

    public Button? reviveButton;
    public Button? closeButton;
    public Image? timerRing;
    public Text? timerText;
    public Text? priceText;

    /// <summary>The player's coins, where they can be spent: a revive counts them down before the popup goes.</summary>
    public UICurrencyPanel? coinsPanel;

    /// <summary>How long a paid revive keeps the popup up, so the coins are seen going before play resumes.</summary>
    public const float SPEND_SHOWN_SECONDS = 0.45f;

    private SimpleBoolCallback? closeCallback;
    private bool isPending;
    private bool waitingForStore;
    private bool timerRunning;
    private float duration;
    private float remaining;
    private int shownSeconds = -1;
    private TweenCase? pop;
    private TweenCase? hideDelay;
    private UIFadeAnimation? fade;
    private UIScaleAnimation? panelScale;

    public bool IsOpened => IsPageDisplayed;

    public bool IsPending => isPending;

    public bool WaitingForStore => waitingForStore;

    /// <summary>Whether the last answer came from the timer running out rather than from the player.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Seconds left on the timer.</summary>
    public float Remaining => remaining;

    public override void Init()
    {
        var root = GameObject.RectTransform!;
        fade = new UIFadeAnimation(GameObject);
        var background = UIKit.Fill(UIKit.Stretched("Background", root), UIKit.DIM_COLOR);
        background.GameObject.AddComponent<Button>().OnClick.AddListener(OnCloseButtonClicked);
        var panel = UIKit.Centered("Panel", root, new Vector2(820f, 900f), new Vector2(0f, 60f));
        panelScale = new UIScaleAnimation(panel);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Ribbon(panel, TITLE, 700f, Vector2.Zero, UIKit.SECONDARY_BUTTON_COLOR);

        coinsPanel = UICurrencyPanel.Build(panel, new Vector2(0.5f, 1f), new Vector2(0f, -95f));
        var timer = UIKit.Centered("Timer", panel, new Vector2(300f, 300f), new Vector2(0f, 55f));
        UIKit.Icon(UIKit.Stretched("Track", timer), UIKitArt.Ring, UIKit.PANEL_EDGE_COLOR);
        timerRing = UIKit.Icon(UIKit.Stretched("Ring", timer), UIKitArt.Ring, UIKit.GOLD_COLOR);
        timerRing.Type = ImageType.Filled;
        timerRing.FillMethod = FillMethod.Radial360;
        timerRing.FillOrigin = 2;
        timerRing.PreserveAspect = false;
        timerText = UIKit.Label(UIKit.Centered("Seconds", timer, new Vector2(220f, 180f), Vector2.Zero), "6", 130f, FontStyle.Bold, UIKit.TEXT_COLOR);

        reviveButton = UIKit.ActionButton(REVIVE_BUTTON_NAME, panel, new Vector2(560f, 170f), new Vector2(0f, -200f), string.Empty, UIKit.PRIMARY_BUTTON_COLOR, OnReviveButtonClicked);
        // The button carries the price: the coin icon beside the amount, under the word.
        var button = reviveButton.GameObject.RectTransform!;
        UIKit.Label("Revive", button, new Vector2(0.5f, 0.5f), new Vector2(500f, 70f), new Vector2(0f, 30f), REVIVE_LABEL, 58f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var coinSprite = CurrencyController.IsInitialized ? CurrencyController.GetCurrency(CurrencyType.Coins).icon ?? ProgressIconFactory.CreateCoin() : ProgressIconFactory.CreateCoin();
        UIKit.Icon(UIKit.Centered("Coin", button, new Vector2(56f, 56f), new Vector2(-50f, -34f)), coinSprite, Ludix.Mathematics.Color.White);
        priceText = UIKit.Label("Price", button, new Vector2(0.5f, 0.5f), new Vector2(160f, 60f), new Vector2(66f, -34f), REVIVE_PRICE.ToString(CultureInfo.InvariantCulture), 50f, FontStyle.Bold, UIKit.GOLD_COLOR, TextAnchor.MiddleLeft);

        closeButton = UIKit.ActionButton(CLOSE_BUTTON_NAME, panel, new Vector2(360f, 110f), new Vector2(0f, -370f), "NO, THANKS", UIKit.SECONDARY_BUTTON_COLOR, OnCloseButtonClicked);
        UIController.PageClosed += OnAnyPageClosed;
    }

    /// <summary>Opens the offer with a fresh timer of <paramref name="duration"/> seconds.</summary>
    public void Show(float duration, SimpleBoolCallback closeCallback)
    {
        ArgumentNullException.ThrowIfNull(closeCallback);
        this.closeCallback = closeCallback;
        this.duration = Math.Max(0.01f, duration);
        remaining = this.duration;
        isPending = true;
        waitingForStore = false;
        timerRunning = true;
        TimedOut = false;
        if (reviveButton != null) reviveButton.Interactable = true;
        shownSeconds = -1;
        GameRecorder.OnReviveOffered();
        hideDelay?.Kill();
        coinsPanel?.Snap();
        UIController.ShowPage(this);
        UpdateTimer(popOnChange: false);
    }

    public override void PlayShowAnimation()
    {
        panelScale?.Show(1.05f, SHOW_DURATION);
        // UIController is told the page is open when the fade ends. With no fade there is no
        // completion callback, so the report is made directly.
        if (fade == null) UIController.OnPageOpened(this);
        else fade.Show(SHOW_DURATION, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation()
    {
        if (fade == null) UIController.OnPageClosed(this);
        else fade.Hide(0.2f, onCompleted: () => UIController.OnPageClosed(this));
    }

    /// <summary>Esc declines, as the close button does.</summary>
    public override void OnBackPressed() => OnCloseButtonClicked();

    /// <summary>Revives for the price; without the coins the store opens (and the timer waits only while it is really open).</summary>
    public void OnReviveButtonClicked()
    {
        if (!isPending || waitingForStore) return;
        if (CurrencyController.IsInitialized && CurrencyController.HasAmount(CurrencyType.Coins, REVIVE_PRICE))
        {
            if (reviveButton != null) reviveButton.Interactable = false;
            if (CurrencyController.Substract(CurrencyType.Coins, REVIVE_PRICE, REVIVE_REASON)) Complete(true, SPEND_SHOWN_SECONDS);
            else if (reviveButton != null) reviveButton.Interactable = true;
            return;
        }
        if (StoreAccess.Open())
        {
            waitingForStore = true;
            timerRunning = false;
            GameRecorder.OnStoreOpened();
        }
    }

    public void OnCloseButtonClicked()
    {
        if (isPending && !waitingForStore) Complete(false);
    }

    /// <summary>Takes the callback, closes the popup, then answers.</summary>
    public void Complete(bool revived) => Complete(revived, 0f);

    /// <summary>Answers at once; the popup itself closes after <paramref name="hideAfter"/> seconds (real time).</summary>
    private void Complete(bool revived, float hideAfter)
    {
        var callback = closeCallback;
        closeCallback = null;
        if (hideAfter <= 0f) Hide();
        else
        {
            timerRunning = false;
            isPending = false;
            waitingForStore = false;
            hideDelay?.Kill();
            hideDelay = Tween.DelayedCall(hideAfter, Hide, unscaledTime: true);
        }
        callback?.Invoke(revived);
    }

    public void Hide()
    {
        hideDelay?.Kill();
        hideDelay = null;
        timerRunning = false;
        isPending = false;
        waitingForStore = false;
        pop?.Kill();
        UIController.HidePage(this);
    }

    protected override void Update()
    {
        if (!timerRunning || !isPending) return;
        remaining = Math.Max(0f, remaining - Time.DeltaTime);
        UpdateTimer(popOnChange: true);
        if (remaining <= 0f && !waitingForStore)
        {
            TimedOut = true;
            Complete(false);
        }
    }

    private void OnAnyPageClosed(UIPage page, Type type)
    {
        if (!isPending || !waitingForStore || !StoreAccess.IsStorePage(page)) return;
        waitingForStore = false;
        timerRunning = true;
        GameRecorder.OnStoreClosed(CurrencyController.IsInitialized ? CurrencyController.Get(CurrencyType.Coins) : 0);
    }

    private void UpdateTimer(bool popOnChange)
    {
        if (timerRing != null) timerRing.FillAmount = remaining / duration;
        // Rounding up shows a second until it is fully used. With a duration of 6, 5.5 left still
        // reads "6" with the ring at about 0.92, and "0" appears only when the time is out.
        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds || timerText == null) return;
        shownSeconds = seconds;
        timerText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        if (!popOnChange) return;
        pop?.Kill();
        // A killed pop can leave the text partly enlarged, so the scale goes back to one before
        // the next pop starts.
        timerText.Transform.LocalScale = Vector3.One;
        pop = timerText.Transform.DoPushScale(POP_SCALE, 1f, 0.1f, 0.2f, Ease.Type.QuadOut, Ease.Type.QuadOut);
    }

    protected override void OnDestroy()
    {
        pop?.Kill();
        hideDelay?.Kill();
        UIController.PageClosed -= OnAnyPageClosed;
    }
}
