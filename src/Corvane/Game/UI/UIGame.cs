using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Dock;
using Corvane.Game.Settings;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI;
using Corvane.Modules.UI.Overlays;
using Corvane.Modules.UI.SafeArea;
using Corvane.Game.LevelSystem.Board;
using Ludix.Core;
using Ludix.InputSystem;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The game scene's main page: above the board one of three mode panels (the classic score, the adventure score
/// target, the adventure collection target), the menu and settings buttons, and the "No space left!" label over the
/// board while the no-moves second runs. Opening it uncovers the screen overlay.
/// </summary>
public sealed class UIGame : UIPage
{
    public const string PAGE_NAME = "Game Page";
    public const string NO_SPACE_TEXT = "No space left!";
    public const string MENU_BUTTON_NAME = "[Menu Button]";
    public const string SETTINGS_BUTTON_NAME = "[Settings Button]";
    public const float NO_SPACE_FADE_DURATION = 0.2f;
    public const float OVERLAY_HIDE_DURATION = 0.5f;

    public UIClassicModePanel? classicModePanel;
    public UIScoreRequirementsPanel? scoreRequirementsPanel;
    public UICollectablesRequirementsPanel? collectablesRequirementsPanel;
    public CanvasGroup? noSpaceLabel;
    public Text? levelLabel;
    public Button? menuButton;
    public Button? settingsButton;

    private TweenCase? noSpaceFade;

    /// <summary>The running game scene's page, or null outside it.</summary>
    public static UIGame? Current => UIController.Instance != null && UIController.HasPage<UIGame>() ? UIController.GetPage<UIGame>() : null;

    /// <summary>Whether the board must ignore presses: the game page is not shown, or a popup page is open (or opening).</summary>
    public static bool IsBoardInputBlocked
    {
        get
        {
            if (UIController.Instance == null) return false;
            if (UIController.IsPopupOpened) return true;
            var pages = UIController.Pages;
            var gameShown = false;
            for (var i = 0; i < pages.Count; i++)
            {
                var page = pages[i];
                if (page is UIGame) gameShown = page.IsPageDisplayed;
                else if (page is IPopupWindow && page.IsPageDisplayed) return true;
            }
            return !gameShown;
        }
    }

    public UIScoreRequirementsPanel? TargetScorePanel => scoreRequirementsPanel;

    public UICollectablesRequirementsPanel? TargetCollectablesPanel => collectablesRequirementsPanel;

    public bool IsNoSpaceLabelShown => noSpaceLabel is { GameObject.ActiveSelf: true };

    public override void Init()
    {
        var root = GameObject.RectTransform!;
        var safe = UIKit.Stretched("Safe Area", root);
        NotchSaveArea.RegisterRectTransform(safe);
        var top = new Vector2(0.5f, 1f);

        classicModePanel = UIClassicModePanel.Build(safe, top, new Vector2(0f, -90f));
        levelLabel = UIKit.Label("Level", safe, top, new Vector2(420f, 80f), new Vector2(0f, -40f), "LEVEL 1", 52f, FontStyle.Bold, UIKit.MUTED_TEXT_COLOR);
        scoreRequirementsPanel = UIScoreRequirementsPanel.Build(safe, top, new Vector2(0f, -110f));
        collectablesRequirementsPanel = UICollectablesRequirementsPanel.Build(safe, top, new Vector2(0f, -130f));

        menuButton = UIKit.ActionButton(MENU_BUTTON_NAME, safe, new Vector2(190f, 100f), new Vector2(-410f, 880f), "MENU", UIKit.SECONDARY_BUTTON_COLOR, GameController.OnMenuButtonClicked);
        if (!GameController.HasScene(GameConsts.SCENE_MENU)) GameObject.Destroy(menuButton.GameObject);
        settingsButton = UIKit.IconButton(SETTINGS_BUTTON_NAME, safe, new Vector2(1f, 1f), 110f, new Vector2(-30f, -25f), UIKitArt.Gear, UIKit.SECONDARY_BUTTON_COLOR, UISettings.Open);
        settingsButton.GameObject.RectTransform!.Pivot = new Vector2(1f, 1f);

        var label = UIKit.Centered("No Space Label", root, new Vector2(700f, 150f), new Vector2(0f, 140f));
        UIKit.Panel(label, UIKit.PANEL_EDGE_COLOR with { A = 0.94f }, blocksPointer: false);
        UIKit.Label(UIKit.Stretched("Text", label), NO_SPACE_TEXT, 66f, FontStyle.Bold, UIKit.TEXT_COLOR);
        noSpaceLabel = label.GameObject.AddComponent<CanvasGroup>();
        noSpaceLabel.BlocksRaycasts = false;
        HideNoSpaceLabel();
        ShowPanel(null);
    }

    public override void PlayShowAnimation()
    {
        HideNoSpaceLabel();
        Overlay.Hide(OVERLAY_HIDE_DURATION);
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation() => UIController.OnPageClosed(this);

    /// <summary>Esc never leaves the level: it puts a figure the keys hold back into its slot, else opens the settings.</summary>
    public override void OnBackPressed()
    {
        if (FloatingFigureBehavior.Instance is { IsKeyDriven: true } floating) floating.PutBackByKeys();
        else UISettings.Open();
    }

    /// <summary>
    /// The board plays by keys (the dock's slots); the page's own buttons take the focus only when Tab walks past the
    /// last slot onto them, and Tab past the last of them goes back to the slots.
    /// </summary>
    public override bool TakesKeyboardFocus => FocusesTopButtons;

    /// <summary>Whether the keys are on the page's top buttons (MENU, settings) rather than on the dock.</summary>
    public bool FocusesTopButtons { get; private set; }

    /// <summary>The buttons Tab reaches after the dock's slots, in order: MENU, then the settings.</summary>
    public IReadOnlyList<Button> TopButtons()
    {
        var list = new List<Button>(2);
        if (menuButton is { IsDestroyed: false } menu && menu.IsActiveAndEnabled && menu.IsInteractable) list.Add(menu);
        if (settingsButton is { IsDestroyed: false } settings && settings.IsActiveAndEnabled && settings.IsInteractable) list.Add(settings);
        return list;
    }

    private int topFocusFrame = -1;

    /// <summary>Puts the keys on a top button (the dock hands them over); false when there is none.</summary>
    public bool FocusTopButton(int index)
    {
        var buttons = TopButtons();
        if (buttons.Count == 0 || UIController.Instance == null) return false;
        FocusesTopButtons = true;
        topFocusFrame = Ludix.Timing.Time.FrameCount;
        UIController.Instance.Focus.Focus(buttons[Math.Clamp(index, 0, buttons.Count - 1)]);
        return true;
    }

    /// <summary>Gives the keys back to the dock.</summary>
    public void ReleaseTopButtons()
    {
        FocusesTopButtons = false;
        UIController.Instance?.Focus.HideRing();
    }

    /// <summary>Tab on the last top button goes back to the dock's first slot; the Tab that brought the keys here moves nothing more.</summary>
    public override bool OnNavigationKey(Key key)
    {
        if (key != Key.Tab || !FocusesTopButtons) return false;
        if (topFocusFrame == Ludix.Timing.Time.FrameCount) return true;
        var buttons = TopButtons();
        var focused = UIController.Instance?.Focus.Focused;
        if (buttons.Count > 0 && focused != buttons[^1]) return false;
        ReleaseTopButtons();
        LevelController.Instance?.dockBehavior?.GetComponent<DockKeyboardInput>()?.LiftFirst();
        return true;
    }

    public void ActivateClassicModeUI()
    {
        ShowPanel(classicModePanel?.GameObject);
        classicModePanel?.Init();
    }

    /// <summary>Shows the score-target panel, which becomes the win condition.</summary>
    public void ActivateAdventureScoreModeUI(int targetScore)
    {
        ShowPanel(scoreRequirementsPanel?.GameObject);
        ShowLevelLabel();
        scoreRequirementsPanel?.Init(targetScore);
    }

    /// <summary>Shows the collection panel with its counters' amounts hidden; it becomes the win condition.</summary>
    public void ActivateAdventureCollectableModeUI(RequirementCollectableData[] requirementCollectables)
    {
        ShowPanel(collectablesRequirementsPanel?.GameObject);
        ShowLevelLabel();
        collectablesRequirementsPanel?.Init(requirementCollectables);
    }

    public void ShowNoSpaceLabel()
    {
        if (noSpaceLabel == null) return;
        noSpaceFade?.Kill();
        noSpaceLabel.GameObject.SetActive(true);
        noSpaceLabel.Alpha = 0f;
        noSpaceFade = noSpaceLabel.DoFade(1f, NO_SPACE_FADE_DURATION);
    }

    public void HideNoSpaceLabel()
    {
        if (noSpaceLabel == null) return;
        noSpaceFade?.Kill();
        noSpaceFade = null;
        noSpaceLabel.Alpha = 0f;
        noSpaceLabel.GameObject.SetActive(false);
    }

    private void ShowLevelLabel()
    {
        if (levelLabel == null) return;
        levelLabel.GameObject.SetActive(true);
        levelLabel.Content = "LEVEL " + (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowPanel(GameObject? shown)
    {
        classicModePanel?.GameObject.SetActive(shown != null && shown == classicModePanel.GameObject);
        scoreRequirementsPanel?.GameObject.SetActive(shown != null && shown == scoreRequirementsPanel.GameObject);
        collectablesRequirementsPanel?.GameObject.SetActive(shown != null && shown == collectablesRequirementsPanel.GameObject);
        levelLabel?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => noSpaceFade?.Kill();
}
