using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.LevelMap;
using Corvane.Game.Lives;
using Corvane.Modules.UI;
using Ludix.Mathematics;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The adventure page of the menu: the level map over the whole screen, and above it Back, the coins, the lives and the
/// Play button for the highest unlocked level ("LEVEL {0}"). Opening it shows the map; closing it hides the map.
/// </summary>
public sealed class UIAdventure : UIPage
{
    public const string PAGE_NAME = "Adventure";
    public const string PLAY_LABEL_FORMAT = "LEVEL {0}";
    public const float SHOW_DURATION = 0.3f;
    public const float ELEMENT_SCALE = 1.1f;
    public const float ELEMENT_SCALE_DURATION = 0.5f;

    public static readonly Color SKY_COLOR = Color.FromBytes(86, 168, 222);

    public Button? backButton;
    public Button? playButton;
    public UICurrencyPanel? coinsPanel;
    public Button? addCoinsButton;
    public UILivesIndicator? livesIndicator;
    public MapController? map;

    private UIFadeAnimation? fade;
    private Text? playLabel;
    private UIScaleAnimation? backScale;
    private UIScaleAnimation? playScale;
    private UIScaleAnimation? coinsScale;
    private UIScaleAnimation? livesScale;

    /// <summary>The Play button's text for the highest unlocked level.</summary>
    public static string PlayLabel(int maxReachedLevelIndex) => string.Format(CultureInfo.InvariantCulture, PLAY_LABEL_FORMAT, maxReachedLevelIndex + 1);

    public override void Init()
    {
        var root = Transform;
        fade = new UIFadeAnimation(GameObject);
        UIKit.Fill(UIKit.Stretched("Background", root), SKY_COLOR);
        map = MapController.Build(root);

        var top = new Vector2(0f, 1f);
        backButton = MenuWidgets.IconButton("[Back]", root, top, new Vector2(130f, 130f), new Vector2(40f, -40f), MenuIconFactory.CreateBack(), string.Empty, OnBackClicked);
        (coinsPanel, addCoinsButton) = MenuWidgets.CoinsPanel(root, top, new Vector2(190f, -40f));
        livesIndicator = UILivesIndicator.Build(root, new Vector2(1f, 1f), new Vector2(-40f, -40f));

        var bottom = UIKit.Rect("Play Anchor", root, new Vector2(0.5f, 0f), new Vector2(640f, 170f), new Vector2(0f, 90f));
        playButton = UIKit.Button("[Play Level]", bottom, new Vector2(640f, 170f), Vector2.Zero, PlayLabel(0), UIKit.PRIMARY_BUTTON_COLOR, OnPlayClicked);
        playLabel = playButton.GameObject.GetComponentInChildren<Text>();

        backScale = new UIScaleAnimation(backButton.Transform);
        playScale = new UIScaleAnimation(playButton.Transform);
        coinsScale = new UIScaleAnimation(coinsPanel.Transform);
        livesScale = new UIScaleAnimation(livesIndicator.Transform);
    }

    public override void PlayShowAnimation()
    {
        if (playLabel != null) playLabel.Content = PlayLabel(MapController.MaxLevelReached);
        backScale?.Show(ELEMENT_SCALE, ELEMENT_SCALE_DURATION);
        playScale?.Show(ELEMENT_SCALE, ELEMENT_SCALE_DURATION);
        coinsScale?.Show(ELEMENT_SCALE, ELEMENT_SCALE_DURATION);
        livesScale?.Show(ELEMENT_SCALE, ELEMENT_SCALE_DURATION);
        MenuController.Instance?.OnAdventurePageOpened();
        fade?.Show(SHOW_DURATION, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation() => fade?.Hide(SHOW_DURATION, onCompleted: () =>
    {
        MenuController.Instance?.OnAdventurePageClosed();
        UIController.OnPageClosed(this);
    });

    /// <summary>Esc on the map goes back to the main menu, as Back does.</summary>
    public override void OnBackPressed() => OnBackClicked();

    private void OnPlayClicked()
    {
        if (!IsPageDisplayed || IsHiding) return;
        MenuController.Instance?.OnAdventureLevelClicked(MapController.MaxLevelReached);
    }

    private void OnBackClicked()
    {
        if (!IsPageDisplayed || IsHiding) return;
        UIController.HidePage(this);
        UIController.ShowPage<UIMainMenu>();
    }
}
