using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The main menu page: the game's title, Classic (an endless game at once) and Adventure (the next level to play), the
/// coins and lives, the free gift on its timer and the boards on offer.
/// It fades in over the loading screen's fade and uncovers the screen overlay when it appears.
/// </summary>
public sealed class UIMainMenu : UIPage
{
    public const string PAGE_NAME = "Main Menu";
    public const float SHOW_DURATION = 0.3f;
    public const float HIDE_DURATION = 0.2f;

    /// <summary>How long the screen overlay takes to uncover when the menu appears.</summary>
    public const float OVERLAY_HIDE_DURATION = 0.5f;

    public const string CLASSIC_LABEL = "Classic";
    public const string ADVENTURE_LABEL_FORMAT = "Adventure · Level {0}";

    public Button? classicButton;

    public Button? adventureButton;

    public UICurrencyPanel? coinsPanel;

    public UILivesIndicator? livesIndicator;

    public TimerRewardsHolder? timerReward;

    private UIFadeAnimation? fade;
    private Text? adventureLabel;

    /// <summary>The 0-based adventure level the Adventure button plays: the highest reached, within the level list.</summary>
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
        LoadingScreen.BuildTitle(root, 520f);
        classicButton = UIKit.Button("Classic Button", root, new Vector2(720f, 170f), new Vector2(0f, -180f), CLASSIC_LABEL, UIKit.PRIMARY_BUTTON_COLOR, OnClassicClicked);
        adventureButton = UIKit.Button("Adventure Button", root, new Vector2(720f, 170f), new Vector2(0f, -400f), string.Empty, UIKit.SECONDARY_BUTTON_COLOR, OnAdventureClicked);
        adventureLabel = adventureButton.GameObject.GetComponentInChildren<Text>();
        coinsPanel = UICurrencyPanel.Build(root, new Vector2(0f, 1f), new Vector2(40f, -40f));
        livesIndicator = UILivesIndicator.Build(root, new Vector2(1f, 1f), new Vector2(-40f, -40f));
        timerReward = MenuOffers.BuildTimer(this, root, new Vector2(0f, -620f));
        MenuOffers.BuildCurrencyOffers(this, root, new Vector2(0f, -810f));
    }

    public override void PlayShowAnimation()
    {
        if (adventureLabel != null) adventureLabel.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, ADVENTURE_LABEL_FORMAT, NextAdventureLevel + 1);
        Overlay.Hide(OVERLAY_HIDE_DURATION);
        fade?.Show(SHOW_DURATION, onCompleted: () => UIController.OnPageOpened(this));
    }

    public override void PlayHideAnimation() => fade?.Hide(HIDE_DURATION, onCompleted: () => UIController.OnPageClosed(this));

    private static void OnClassicClicked() => MenuController.Instance?.OnClassicModeSelected();

    private static void OnAdventureClicked() => MenuController.Instance?.OnAdventureLevelClicked(NextAdventureLevel);
}
