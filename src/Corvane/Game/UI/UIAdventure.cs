using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.Controllers;
using Corvane.Game.LevelMap;
using Corvane.Game.Lives;
using Corvane.Modules.UI;
using Ludix.InputSystem;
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

    /// <summary>How much of the screen Page Up and Page Down scroll the map.</summary>
    public const float PAGE_SCROLL = 0.8f;

    /// <summary>How much of the screen an arrow scrolls the map when no level lies further that way.</summary>
    public const float ARROW_SCROLL = 0.2f;

    /// <summary>The band of the screen (from the top) the focused level is kept in.</summary>
    public const float FOCUS_BAND_TOP = 0.2f;
    public const float FOCUS_BAND_BOTTOM = 0.75f;

    /// <summary>The keys start on the level to play next, so Enter plays it.</summary>
    public override Button? DefaultFocus
    {
        get
        {
            if (map == null) return playButton;
            var chunks = map.LoadedChunks;
            for (var c = 0; c < chunks.Count; c++)
            {
                var levels = chunks[c].levels;
                for (var i = 0; i < levels.Count; i++)
                {
                    if (levels[i].LevelId == MapController.MaxLevelReached && levels[i].GameObject.ActiveInHierarchy) return levels[i].button;
                }
            }
            return playButton;
        }
    }

    /// <summary>Page Up and Page Down scroll the map a screen up or down.</summary>
    public override bool OnNavigationKey(Key key)
    {
        if (map == null || (key != Key.PageUp && key != Key.PageDown)) return false;
        map.ScrollBy(key == Key.PageUp ? -PAGE_SCROLL : PAGE_SCROLL);
        return true;
    }

    /// <summary>The map follows the focus: a focused level is scrolled into view; an arrow past the last level scrolls on.</summary>
    public override void OnFocusMoved(Button? focused, Key key)
    {
        if (map == null) return;
        if (focused == null)
        {
            if (key == Key.Up) map.ScrollBy(-ARROW_SCROLL);
            else if (key == Key.Down) map.ScrollBy(ARROW_SCROLL);
            return;
        }
        if (focused.GetComponent<MapLevelBehavior>() == null || Ludix.Core.Screen.Height <= 0) return;
        var y = UIKit.ScreenCenter(focused.GameObject.RectTransform!).Y / Ludix.Core.Screen.Height;
        var kept = Math.Clamp(y, FOCUS_BAND_TOP, FOCUS_BAND_BOTTOM);
        if (y != kept) map.ScrollBy(y - kept);
    }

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
