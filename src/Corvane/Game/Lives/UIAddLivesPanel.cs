using System.Globalization;
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Currency;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Ludix.AudioSystem;
using Ludix.Diagnostics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Lives;

/// <summary>
/// The add-lives panel, the game's one pausing popup: the lives (count, timer or "FULL!") and a button that refills
/// every life for coins (only while a life is missing). Without the coins the button opens the store and the panel stays. Closing it without a refill
/// reports false to whoever opened it.
/// </summary>
public sealed class UIAddLivesPanel : UIPage, IPausePopup
{
    public const string PAGE_NAME = "Add Lives Panel";
    public const string TITLE = "More lives";
    public const string REFILL_LABEL = "Refill";
    public const string CLOSE_LABEL = "Close";
    public const string FULL_TEXT = "Your lives are full";
    public const string REFILL_REASON = "RefillLives";
    public const int DEFAULT_REFILL_PRICE = 900;
    public const float ANIMATION_DURATION = 0.3f;
    public const float HIDDEN_OFFSET = -1400f;

    /// <summary>The refill price when the remote configuration gives none.</summary>
    public CurrencyAmount refillPrice = new(CurrencyType.Coins, DEFAULT_REFILL_PRICE);

    /// <summary>Plays when the lives were refilled, if set.</summary>
    public AudioClip? lifeRecievedAudio;

    public Button? refillButton;
    public Button? closeButton;

    private SimpleBoolCallback? panelClosed;
    private RectTransform? panel;
    private CanvasGroup? backgroundGroup;
    private Text? countText;
    private Text? timerText;
    private Text? priceText;

    /// <summary>Stands where the refill button is while every life is there: nothing to buy.</summary>
    public Text? fullText;

    public bool IsOpened => IsPageDisplayed;

    /// <summary>The price of a refill: the remote price in the remote currency (the configured one when that name is unknown), else the configured price.</summary>
    public CurrencyAmount Price
    {
        get
        {
            var remote = LivesSystem.RemoteConfigData;
            if (remote == null) return refillPrice;
            var type = Enum.TryParse<CurrencyType>(remote.currency, out var named) && Enum.IsDefined(named) ? named : refillPrice.currencyType;
            return new CurrencyAmount(type, remote.price);
        }
    }

    /// <summary>Opens the panel; the callback hears true once lives were refilled, false when it closed without (at once without the page).</summary>
    public static void Show(SimpleBoolCallback onPanelClosed)
    {
        ArgumentNullException.ThrowIfNull(onPanelClosed);
        var page = UIController.Instance != null && UIController.HasPage<UIAddLivesPanel>() ? UIController.GetPage<UIAddLivesPanel>() : null;
        if (page == null)
        {
            onPanelClosed(false);
            return;
        }
        page.panelClosed = onPanelClosed;
        UIController.ShowPage(page);
    }

    public override void Init()
    {
        var root = Transform;
        var background = UIKit.Fill(UIKit.Stretched("Background", root), UIKit.DIM_COLOR);
        backgroundGroup = background.GameObject.AddComponent<CanvasGroup>();
        panel = UIKit.Centered("Panel", root, new Vector2(860f, 820f), Vector2.Zero);
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        UIKit.Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(780f, 110f), new Vector2(0f, -40f), TITLE, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var heart = UIKit.Centered("Heart", panel, new Vector2(230f, 230f), new Vector2(0f, 110f));
        var heartImage = heart.GameObject.AddComponent<Image>();
        heartImage.Sprite = LivesSystem.Data?.rewardPreviewSprite ?? ProgressIconFactory.CreateHeart();
        heartImage.RaycastTarget = false;
        countText = UIKit.Label(UIKit.Stretched("Count", heart), "0", 96f, FontStyle.Bold, UIKit.TEXT_COLOR);
        timerText = UIKit.Label("Timer", panel, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), new Vector2(0f, -60f), string.Empty, 54f, FontStyle.Bold, UIKit.GOLD_COLOR);
        refillButton = UIKit.Button("[Refill Lives]", panel, new Vector2(560f, 140f), new Vector2(0f, -200f), REFILL_LABEL, UIKit.PRIMARY_BUTTON_COLOR, OnRefillClicked);
        priceText = refillButton.GameObject.GetComponentInChildren<Text>();
        fullText = UIKit.Label("Full", panel, new Vector2(0.5f, 0.5f), new Vector2(600f, 140f), new Vector2(0f, -200f), FULL_TEXT, 50f, FontStyle.Bold, UIKit.MUTED_TEXT_COLOR);
        closeButton = UIKit.Button("[Close Lives]", panel, new Vector2(360f, 110f), new Vector2(0f, -340f), CLOSE_LABEL, UIKit.SECONDARY_BUTTON_COLOR, OnCloseClicked);
    }

    public override void PlayShowAnimation()
    {
        LivesSystem.StatusChanged += OnStatusChanged;
        Refresh();
        if (panel != null)
        {
            panel.AnchoredPosition = new Vector2(0f, HIDDEN_OFFSET);
            panel.DoAnchoredPosition(Vector2.Zero, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut);
        }
        if (backgroundGroup != null)
        {
            backgroundGroup.Alpha = 0f;
            backgroundGroup.DoFade(1f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineOut).OnComplete(() => UIController.OnPageOpened(this));
        }
        else
        {
            UIController.OnPageOpened(this);
        }
    }

    public override void PlayHideAnimation()
    {
        LivesSystem.StatusChanged -= OnStatusChanged;
        panel?.DoAnchoredPosition(new Vector2(0f, HIDDEN_OFFSET), ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn);
        if (backgroundGroup != null) backgroundGroup.DoFade(0f, ANIMATION_DURATION, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => UIController.OnPageClosed(this));
        else UIController.OnPageClosed(this);
    }

    /// <summary>Esc closes the panel as its close button does.</summary>
    public override void OnBackPressed() => OnCloseClicked();

    /// <summary>
    /// Refills every life for the price: a price below 0 is refused (logged), a price of 0 refills without spending,
    /// any other refills only when the coins were spent; without the coins the store opens and the panel stays.
    /// </summary>
    public void OnRefillClicked()
    {
        if (!IsPageDisplayed || IsHiding || LivesSystem.IsFull) return;
        var price = Price;
        if (price.amount < 0)
        {
            Log.Error($"[Lives]: the refill price {price.amount} can't be charged; nothing is refilled.");
            return;
        }
        if (price.amount > 0)
        {
            if (!price.EnoughMoneyOnBalance())
            {
                StoreAccess.Open();
                return;
            }
            if (!price.SubstractFromBalance(REFILL_REASON)) return;
        }
        LivesSystem.RefillLifes();
        if (lifeRecievedAudio != null) AudioController.PlaySound(lifeRecievedAudio);
        Close(true);
    }

    public void OnCloseClicked()
    {
        if (!IsPageDisplayed || IsHiding) return;
        Close(false);
    }

    protected override void OnDestroy() => LivesSystem.StatusChanged -= OnStatusChanged;

    private void Close(bool received)
    {
        var callback = panelClosed;
        panelClosed = null;
        UIController.HidePage(this);
        callback?.Invoke(received);
    }

    private void OnStatusChanged(LivesStatus status) => Refresh();

    private void Refresh()
    {
        if (countText != null) countText.Content = LivesSystem.Lives.ToString(CultureInfo.InvariantCulture);
        if (timerText != null) timerText.Content = UILivesIndicator.TimerText(LivesSystem.Status);
        if (priceText != null) priceText.Content = REFILL_LABEL + "  " + Price.FormattedPrice;
        // Full lives offer nothing to buy: the button goes rather than ask a price for nothing.
        var full = LivesSystem.IsFull;
        if (refillButton != null && refillButton.GameObject.ActiveSelf == full) refillButton.GameObject.SetActive(!full);
        if (fullText != null && fullText.GameObject.ActiveSelf != full) fullText.GameObject.SetActive(full);
    }
}
