/*
 * Builds the in-game page once, then switches it between three layouts: classic score, adventure
 * score target and adventure collection. Build creates every panel up front and leaves the page
 * inactive; Show opens it, and one of the Activate methods picks the layout through ShowPanel,
 * which hides the others. In classic mode, Score.ValueChanged starts the score text counting, and
 * the numbers that text reports as shown push the best score up in turn. The no-space label and
 * the save warning work independently of the layout.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Modules.Save;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Corvane.Modules.UI.Overlays;
using Ludix.Core;
using Ludix.Mathematics;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The stand-in game page: above the board the classic score and best score, or the adventure level with its score
/// target or collection counters; a "No space left!" label over the board while the no-moves second runs; the menu
/// button, which removes itself when the build has no menu scene; and a line at the bottom while progress cannot be
/// saved.
/// </summary>
public sealed class StandInGamePage : Component
{
    public const string NO_SPACE_TEXT = "No space left!";
    public const string MENU_BUTTON_NAME = "[Menu Button]";
    public const float NO_SPACE_FADE_DURATION = 0.2f;
    public const string SAVE_UNAVAILABLE_TEXT = "Progress cannot be saved: the data folder cannot be written.";
    public static readonly Color SAVE_UNAVAILABLE_COLOR = Color.FromBytes(255, 150, 130);

    /// <summary>
    /// Build fills these references; they are nullable, so the methods below check them before use.
    /// </summary>
    public RectTransform? classicPanel;
    public StandInScoreText? classicScore;
    public Text? highScoreText;
    public StandInScoreTargetPanel? scoreTargetPanel;
    public StandInCollectionPanel? collectionPanel;
    public Text? levelLabel;
    public CanvasGroup? noSpaceLabel;
    public Text? saveUnavailableLine;

    /// <summary>
    /// Kept so that a later show, hide or destroy can stop a fade still in progress.
    /// </summary>
    private TweenCase? noSpaceFade;
    /// <summary>
    /// The best score now on display. -1 means none yet, so even a best score of 0 counts as a
    /// change and gets written.
    /// </summary>
    private int shownHighScore = -1;

    public bool IsDisplayed => GameObject.ActiveSelf;

    public static StandInGamePage Build(Transform canvas)
    {
        var root = StandInUI.Stretched("[Game Page]", canvas);
        var page = root.GameObject.AddComponent<StandInGamePage>();
        var top = new Vector2(0.5f, 1f);

        // Classic: the score big in the middle, the best score above it.
        var classic = StandInUI.Rect("Classic Panel", root, top, new Vector2(1080f, 340f), Vector2.Zero);
        page.classicPanel = classic;
        page.highScoreText = StandInUI.Label("Best", classic, top, new Vector2(700f, 70f), new Vector2(0f, -50f), "BEST 0", 44f, FontStyle.Bold, StandInUI.GOLD_COLOR);
        var score = StandInUI.Label("Score", classic, top, new Vector2(900f, 160f), new Vector2(0f, -130f), "0", 130f, FontStyle.Bold, StandInUI.TEXT_COLOR);
        page.classicScore = score.GameObject.AddComponent<StandInScoreText>();
        page.classicScore.text = score;
        // The best score follows the counting score, so it never runs ahead of the number below it.
        page.classicScore.ShownChanged += page.OnScoreShown;

        // Adventure: the level number, then its target.
        page.levelLabel = StandInUI.Label("Level", root, top, new Vector2(700f, 70f), new Vector2(0f, -40f), "LEVEL 1", 44f, FontStyle.Bold, StandInUI.MUTED_TEXT_COLOR);

        var target = StandInUI.Rect("Score Target Panel", root, top, new Vector2(1080f, 240f), new Vector2(0f, -100f));
        var targetPanel = target.GameObject.AddComponent<StandInScoreTargetPanel>();
        var current = StandInUI.Label("Current", target, new Vector2(0.5f, 1f), new Vector2(420f, 120f), new Vector2(-225f, 0f), "0", 100f, FontStyle.Bold, StandInUI.TEXT_COLOR, TextAnchor.MiddleRight);
        targetPanel.scoreText = current.GameObject.AddComponent<StandInScoreText>();
        targetPanel.scoreText.text = current;
        targetPanel.targetText = StandInUI.Label("Target", target, new Vector2(0.5f, 1f), new Vector2(300f, 120f), new Vector2(160f, -10f), "/ 0", 60f, FontStyle.Bold, StandInUI.MUTED_TEXT_COLOR, TextAnchor.MiddleLeft);
        var bar = StandInUI.Rect("Progress", target, new Vector2(0.5f, 1f), new Vector2(640f, 30f), new Vector2(0f, -150f));
        StandInUI.Panel(bar, StandInUI.PANEL_COLOR, blocksPointer: false);
        var fill = StandInUI.Stretched("Fill", bar).GameObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = StandInUI.GOLD_COLOR;
        fill.RaycastTarget = false;
        targetPanel.progressFill = fill;
        page.scoreTargetPanel = targetPanel;

        var collection = StandInUI.Rect("Collection Panel", root, top, new Vector2(1080f, 160f), new Vector2(0f, -120f));
        page.collectionPanel = collection.GameObject.AddComponent<StandInCollectionPanel>();

        // The no-space label over the board's centre.
        var label = StandInUI.Centered("No Space Label", root, new Vector2(640f, 130f), new Vector2(0f, 140f));
        StandInUI.Panel(label, StandInUI.PANEL_EDGE_COLOR with { A = 0.92f }, blocksPointer: false);
        StandInUI.Label(StandInUI.Stretched("Text", label), NO_SPACE_TEXT, 58f, FontStyle.Bold, StandInUI.TEXT_COLOR);
        page.noSpaceLabel = label.GameObject.AddComponent<CanvasGroup>();
        // The label lies over the board, so it must not take presses meant for what is beneath it.
        page.noSpaceLabel.BlocksRaycasts = false;
        label.GameObject.SetActive(false);

        var menu = StandInUI.Button(MENU_BUTTON_NAME, root, new Vector2(150f, 80f), new Vector2(-440f, 880f), "MENU", StandInUI.SECONDARY_BUTTON_COLOR, GameController.OnMenuButtonClicked);
        if (!GameController.HasScene(GameConsts.SCENE_MENU)) GameObject.Destroy(menu.GameObject);

        page.saveUnavailableLine = StandInUI.Label("Save Unavailable", root, new Vector2(0.5f, 0f), new Vector2(1000f, 56f), new Vector2(0f, 24f), SAVE_UNAVAILABLE_TEXT, 34f, FontStyle.Bold, SAVE_UNAVAILABLE_COLOR);
        page.saveUnavailableLine.GameObject.SetActive(false);

        // Passing null matches none of the panels just built, so all three start hidden, along
        // with the level label.
        page.ShowPanel(null);
        root.GameObject.SetActive(false);
        return page;
    }

    /// <summary>Opens the page (the no-space label hidden) and fades the screen overlay out.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        HideNoSpaceLabel();
        Overlay.Hide(0.5f);
    }

    /// <summary>
    /// Sets both numbers from Score at once, without counting, and then follows its changes.
    /// </summary>
    public void ActivateClassicModeUI()
    {
        ShowPanel(classicPanel);
        // Forgets the displayed best so that the next call writes the stored one even if it is
        // lower. Without this, OnScoreShown would keep comparing against the previous run's
        // number.
        shownHighScore = -1;
        ShowHighScore(Score.HighScore);
        classicScore?.Set(Score.Value);
        // Removing before adding keeps a single subscription when classic mode is activated again;
        // a second one would run the handler twice per change.
        Score.ValueChanged -= OnScoreChanged;
        Score.ValueChanged += OnScoreChanged;
    }

    public void ActivateAdventureScoreModeUI(int targetScore)
    {
        ShowPanel(scoreTargetPanel?.GameObject.RectTransform);
        // Has to follow ShowPanel, which switches the level label off for every layout.
        ShowLevelLabel();
        scoreTargetPanel?.Init(targetScore);
    }

    /// <summary>
    /// Besides the display, this sets the level's win condition: the panel's Init replaces any old
    /// counters and registers the panel with LevelController.
    /// </summary>
    public void ActivateAdventureCollectableModeUI(RequirementCollectableData[] requirementCollectables)
    {
        ShowPanel(collectionPanel?.GameObject.RectTransform);
        ShowLevelLabel();
        collectionPanel?.Init(requirementCollectables);
    }

    public void ShowNoSpaceLabel()
    {
        if (noSpaceLabel == null) return;
        // An earlier fade is stopped before the opacity is reset, otherwise it would go on writing
        // its own alpha against the new one.
        noSpaceFade?.Kill();
        noSpaceLabel.GameObject.SetActive(true);
        noSpaceLabel.Alpha = 0f;
        noSpaceFade = noSpaceLabel.DoFade(1f, NO_SPACE_FADE_DURATION);
    }

    /// <summary>
    /// Hides at once, without a fade, and may be called when the label is already hidden, as Show
    /// does on every opening.
    /// </summary>
    public void HideNoSpaceLabel()
    {
        if (noSpaceLabel == null) return;
        noSpaceFade?.Kill();
        noSpaceFade = null;
        noSpaceLabel.Alpha = 0f;
        noSpaceLabel.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The store tells of the fault once; the line stays up for as long as it lasts.
        var line = saveUnavailableLine?.GameObject;
        // Checked on each update, but SetActive is called only when the line's state differs from
        // the save state. The same test takes the line down once saving works again.
        if (line != null && line.ActiveSelf != SaveController.IsSaveUnavailable) line.SetActive(SaveController.IsSaveUnavailable);
    }

    /// <summary>
    /// The difference is ignored: the text counts towards the current total, so it ends on the
    /// right number even if several changes come close together.
    /// </summary>
    private void OnScoreChanged(int difference) => classicScore?.CountTo(Score.Value);

    /// <summary>
    /// Only raises the best score. With 300 on display, a count passing 250 changes nothing, while
    /// 301 turns the line into "BEST 301" in step with the score below.
    /// </summary>
    private void OnScoreShown(int shown)
    {
        if (shown > shownHighScore) ShowHighScore(shown);
    }

    private void ShowHighScore(int value)
    {
        // An unchanged value returns early, which spares rebuilding the text. A missing text also
        // returns before shownHighScore is updated, so the field records only what was really
        // written.
        if (value == shownHighScore || highScoreText == null) return;
        shownHighScore = value;
        highScoreText.Content = "BEST " + value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLevelLabel()
    {
        if (levelLabel == null) return;
        levelLabel.GameObject.SetActive(true);
        // LevelIndex counts from zero, so index 0 is shown as "LEVEL 1".
        levelLabel.Content = "LEVEL " + (ActiveSession.Current.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Activates the panel whose rectangle is the one passed in and deactivates the rest. The level
    /// label is always turned off here; the adventure layouts turn it back on themselves.
    /// </summary>
    private void ShowPanel(RectTransform? shown)
    {
        classicPanel?.GameObject.SetActive(shown == classicPanel);
        scoreTargetPanel?.GameObject.SetActive(shown == scoreTargetPanel?.GameObject.RectTransform);
        collectionPanel?.GameObject.SetActive(shown == collectionPanel?.GameObject.RectTransform);
        levelLabel?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        noSpaceFade?.Kill();
        // Score.ValueChanged is a static event that outlives the page, so a handler left on it
        // would keep the destroyed page referenced and still be called on score changes. Removing
        // it is harmless if classic mode was never activated.
        Score.ValueChanged -= OnScoreChanged;
    }
}
