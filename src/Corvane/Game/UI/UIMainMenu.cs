using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.Settings;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The main menu page: the game's title, Classic (an endless game at once) and Adventure (the level map), the coins
/// with a shortcut to the store, the lives, the settings, the store and gift-code buttons, the free gift on its timer
/// and the way to the boards. On showing, the store and gift buttons slide in from the right, the coins panel pops and the
/// screen overlay uncovers the menu; on hiding, the page fades out.
/// </summary>
public sealed class UIMainMenu : UIPage
{
    public const string PAGE_NAME = "Main Menu";
    public const float SHOW_DURATION = 0.3f;
    public const float HIDE_DURATION = 0.3f;

    /// <summary>How long the screen overlay takes to uncover when the menu appears.</summary>
    public const float OVERLAY_HIDE_DURATION = 0.5f;

    /// <summary>How far the store and gift-code buttons slide in from the right.</summary>
    public const float STORE_AD_RIGHT_OFFSET_X = 300f;

    public const float SLIDE_DURATION = 0.4f;
    public const float COINS_SCALE = 1.1f;
    public const float COINS_SCALE_DURATION = 0.5f;

    public const string CLASSIC_LABEL = "Classic";
    public const string ADVENTURE_LABEL_FORMAT = "Adventure · Level {0}";
    public const string STORE_LABEL = "Store";
    public const string GIFT_LABEL = "Code";

    private static readonly Vector2 STORE_POSITION = new(-40f, -200f);
    private static readonly Vector2 GIFT_POSITION = new(-210f, -200f);

    public Button? classicButton;

    public Button? adventureButton;

    public Button? iapStoreButton;

    public Button? giftCodeButton;

    public Button? settingsButton;

    public UICurrencyPanel? coinsPanel;

    public Button? addCoinsButton;

    public UILivesIndicator? livesIndicator;

    public TimerRewardsHolder? timerReward;

    /// <summary>Opens the board picker.</summary>
    public Button? boardsButton;

    private UIFadeAnimation? fade;
    private UIScaleAnimation? coinsScale;
    private Ludix.UI.Text? adventureLabel;

    /// <summary>The 0-based adventure level the Adventure button names: the highest reached, within the level list.</summary>
    public static int NextAdventureLevel
    {
        get
        {
            var reached = SaveController.IsSaveLoaded ? SaveController.GetSaveObject<LevelSave>(LevelSave.SAVE_NAME)?.MaxReachedLevelIndex ?? 0 : 0;
            var count = GameData.Data?.levelDatabase.levels.Length ?? 0;
            return count == 0 ? 0 : Math.Clamp(reached, 0, count - 1);
        }
    }

    public override void Init()
    {
        var root = Transform;
        fade = new UIFadeAnimation(GameObject);
        UIKit.Fill(UIKit.Stretched("Background", root), Controllers.GameScene.BACKGROUND_COLOR);
        LoadingScreen.BuildTitle(root, LoadingScreen.TITLE_BLOCKS_Y);
        classicButton = UIKit.Button("Classic Button", root, new Vector2(720f, 170f), new Vector2(0f, -180f), CLASSIC_LABEL, UIKit.PRIMARY_BUTTON_COLOR, OnClassicClicked);
        adventureButton = UIKit.Button("Adventure Button", root, new Vector2(720f, 170f), new Vector2(0f, -400f), string.Empty, UIKit.SECONDARY_BUTTON_COLOR, OnAdventureClicked);
        adventureLabel = adventureButton.GameObject.GetComponentInChildren<Ludix.UI.Text>();

        var top = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        (coinsPanel, addCoinsButton) = MenuWidgets.CoinsPanel(root, top, new Vector2(40f, -40f));
        coinsScale = new UIScaleAnimation(coinsPanel.Transform);
        livesIndicator = UILivesIndicator.Build(root, topRight, new Vector2(-40f, -40f));
        settingsButton = SettingsPanelButton.Build(root, top, new Vector2(40f, -200f));
        iapStoreButton = MenuWidgets.IconButton("[Store]", root, topRight, new Vector2(150f, 150f), STORE_POSITION, MenuIconFactory.CreateBag(), STORE_LABEL, static () => StoreAccess.Open());
        // The store's coin piles start painting with the button that opens it, so its first open finds them there.
        CoinPileArt.PaintAhead();
        giftCodeButton = MenuWidgets.IconButton("[Gift Code]", root, topRight, new Vector2(150f, 150f), GIFT_POSITION, MenuIconFactory.CreateGift(), GIFT_LABEL, static () => GiftCodeAccess.Open());

        timerReward = MenuOffers.BuildTimer(this, root, new Vector2(0f, -620f));
        (boardsButton, _) = MenuOffers.BuildOfferRow(this, root, new Vector2(0f, -810f));
    }

    public override void PlayShowAnimation()
    {
        if (adventureLabel != null) adventureLabel.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, ADVENTURE_LABEL_FORMAT, NextAdventureLevel + 1);
        SlideIn(iapStoreButton, STORE_POSITION, 0f);
        SlideIn(giftCodeButton, GIFT_POSITION, 0.08f);
        coinsScale?.Show(COINS_SCALE, COINS_SCALE_DURATION);
        Overlay.Hide(OVERLAY_HIDE_DURATION);
        fade?.Show(SHOW_DURATION, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation() => fade?.Hide(HIDE_DURATION, onCompleted: () => UIController.OnPageClosed(this));

    private static void SlideIn(Button? button, Vector2 place, float delay)
    {
        var rect = button?.GameObject.RectTransform;
        if (rect == null) return;
        rect.AnchoredPosition = place + new Vector2(STORE_AD_RIGHT_OFFSET_X, 0f);
        rect.DoAnchoredPosition(place, SLIDE_DURATION, delay).SetEasing(Ease.Type.SineOut);
    }

    /// <summary>The keys start on Classic, the menu's main action.</summary>
    public override Button? DefaultFocus => classicButton;

    private static void OnClassicClicked() => MenuController.Instance?.OnClassicModeSelected();

    /// <summary>Adventure: the menu steps aside for the level map.</summary>
    private void OnAdventureClicked()
    {
        if (!IsPageDisplayed || IsHiding) return;
        UIController.HidePage(this);
        UIController.ShowPage<UIAdventure>();
    }
}
