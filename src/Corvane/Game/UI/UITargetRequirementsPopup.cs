/*
 * Shows an adventure level's target, then hands it over to the game page. Show fills either the
 * score box or a row of counters and schedules Fly. Fly launches the score or the pieces towards
 * the matching game panel and asks UIController to hide the page. The counters built by Show are
 * the start points of the flights, and flightDelay holds the scheduled call so that a new Show, a
 * hide or destruction can cancel it. Init must run before Show, since the counters are built
 * inside its container.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Tweening;
using Corvane.Modules.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The popup at the start of an adventure level: "Target Score" with the number, or "Target Collection" with one counter
/// per requirement. It fades in, and after a moment its score (or each of its pieces) flies to the game page's panel,
/// where the target appears with a bounce; then it closes. The dock ignores presses meanwhile.
/// </summary>
public sealed class UITargetRequirementsPopup : UIPage, IPopupWindow
{
    public const string PAGE_NAME = "Target Requirements Popup";
    public const string SCORE_TITLE = "Target Score";
    public const string COLLECTION_TITLE = "Target Collection";
    public const float FADE_DELAY = 0.5f;
    public const float FADE_DURATION = 0.3f;
    /// <summary>
    /// Counted from Show, like FADE_DELAY. The fade-in ends at 0.5 + 0.3 = 0.8 seconds, which
    /// leaves about 0.7 seconds to read the target before it flies.
    /// </summary>
    public const float FLIGHT_DELAY = 1.5f;
    public const float HIDE_DURATION = 0.25f;

    public Text? titleText;
    public RectTransform? scoreBox;
    public Text? scoreText;
    public RectTransform? requirementsContainer;

    /// <summary>
    /// Holds the counters of the current Show, in the order of the level's requirements. It is
    /// empty for a score target.
    /// </summary>
    private readonly List<UICollectableRequirementElement> counters = new();
    private UIFadeAnimation? contentFade;
    private GameObject? content;
    private TweenCase? flightDelay;

    public bool IsOpened => IsPageDisplayed;

    public IReadOnlyList<UICollectableRequirementElement> Counters => counters;

    public override void Init()
    {
        var root = GameObject.RectTransform!;
        var body = UIKit.Stretched("Content", root);
        content = body.GameObject;
        contentFade = new UIFadeAnimation(content);
        UIKit.Fill(UIKit.Stretched("Background", body), UIKit.DIM_COLOR with { A = 0.55f });
        var panel = UIKit.Centered("Panel", body, new Vector2(820f, 560f), new Vector2(0f, 80f));
        UIKit.Panel(panel, UIKit.PANEL_COLOR);
        titleText = UIKit.Ribbon(panel, SCORE_TITLE, 700f, new Vector2(0f, 0f), UIKit.SECONDARY_BUTTON_COLOR);
        scoreBox = UIKit.Centered("Score Box", panel, new Vector2(440f, 200f), new Vector2(0f, -20f));
        UIKit.Panel(scoreBox, UIKit.PANEL_EDGE_COLOR, blocksPointer: false);
        scoreText = UIKit.Label(UIKit.Stretched("Score", scoreBox), "0", 120f, FontStyle.Bold, UIKit.GOLD_COLOR);
        requirementsContainer = UIKit.Centered("Requirements", panel, new Vector2(760f, 200f), new Vector2(0f, -20f));
    }

    /// <summary>Opens the popup for the level's target and schedules the flight to the game page.</summary>
    public void Show(AdventureModeLevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        // Removes the counters of an earlier Show first; otherwise they would stay in the
        // container and FlyPieces would send them off too.
        ClearCounters();
        var game = UIGame.Current;
        if (levelData.requirementType == LevelRequirementType.Collectables)
        {
            if (titleText != null) titleText.Content = COLLECTION_TITLE;
            scoreBox?.GameObject.SetActive(false);
            var n = levelData.requirementCollectables.Length;
            for (var i = 0; i < n; i++)
            {
                var requirement = levelData.requirementCollectables[i];
                var sprite = LevelController.LevelDatabase?.GetCollectable(requirement.collectableName)?.icon;
                // Centres the row with 200 units between neighbours: three counters sit at -200, 0
                // and 200, two at -100 and 100, and a single one at 0.
                var position = new Vector2((i - (n - 1) / 2f) * 200f, 0f);
                counters.Add(UICollectableRequirementElement.Build(requirementsContainer!, requirement, sprite, position, amountHidden: false));
            }
        }
        else
        {
            if (titleText != null) titleText.Content = SCORE_TITLE;
            scoreBox?.GameObject.SetActive(true);
            if (scoreText != null) scoreText.Content = levelData.requirementScore.ToString(CultureInfo.InvariantCulture);
            // Hides the marker on the game page's bar while the popup shows the number. FlyScore
            // turns it on again when the flight lands.
            game?.TargetScorePanel?.targetScoreText?.DisableTargetScore();
        }
        UIController.ShowPage(this);
        // A second Show before the flight replaces the pending call, so Fly runs once and with the
        // newer level data.
        flightDelay?.Kill();
        flightDelay = Tween.DelayedCall(FLIGHT_DELAY, () => Fly(levelData));
    }

    public override void PlayShowAnimation()
    {
        // The popup counts as open at once, so the dock refuses presses while it is still fading in.
        contentFade?.Show(FADE_DURATION, FADE_DELAY);
        UIController.OnPageOpened(this);
    }

    public override void PlayHideAnimation()
    {
        // Hiding before the delay is over cancels the flight. When Fly itself asked for the hide,
        // the field is already null and this does nothing.
        flightDelay?.Kill();
        flightDelay = null;
        if (contentFade == null) UIController.OnPageClosed(this);
        else contentFade.Hide(HIDE_DURATION, onCompleted: () => UIController.OnPageClosed(this));
    }

    /// <summary>The target popup closes by itself; Esc does not cut its flight short.</summary>
    public override void OnBackPressed()
    {
    }

    private void Fly(AdventureModeLevelData levelData)
    {
        // The delayed call has just fired, so its reference is dropped before the hide that
        // follows looks at it.
        flightDelay = null;
        var game = UIGame.Current;
        if (game != null)
        {
            if (levelData.requirementType == LevelRequirementType.Collectables) FlyPieces(game);
            else FlyScore(game, levelData.requirementScore);
        }
        // Doesn't wait for the flights to land: the popup fades out while they are under way.
        // Without a game page there is no flight, and the popup just closes.
        UIController.HidePage(this);
    }

    private void FlyScore(UIGame game, int target)
    {
        var text = game.TargetScorePanel?.targetScoreText;
        // A flight needs both ends. If either is missing, the marker, where there is one, is shown
        // at once so that the target doesn't stay hidden.
        if (text?.targetMarker == null || scoreBox == null)
        {
            text?.EnableTargetScore();
            return;
        }
        // The number is spawned under the game page, not under this popup, so it isn't part of the
        // content that fades out. The marker appears and bounces from the callback.
        FloatingScoreBehavior.Spawn(game.Transform, scoreBox, text.targetMarker, target.ToString(CultureInfo.InvariantCulture), 96f, () =>
        {
            text.EnableTargetScore();
            text.BounceTargetScore();
        });
    }

    private void FlyPieces(UIGame game)
    {
        var panel = game.TargetCollectablesPanel;
        for (var i = 0; i < counters.Count; i++)
        {
            var source = counters[i];
            var target = panel?.FindCollectableRequirementElement(source.CollectableName);
            // A counter with no matching element on the game panel has nowhere to fly and is
            // skipped.
            if (target == null) continue;
            var data = LevelController.LevelDatabase?.GetCollectable(source.CollectableName);
            // Without a database entry there is nothing to draw in flight, so the game panel's
            // amount is shown directly.
            if (data == null)
            {
                target.ShowAmount();
                continue;
            }
            var from = UIKit.WorldCenter(source.GameObject.RectTransform!);
            var to = UIKit.WorldCenter(target.GameObject.RectTransform!);
            // The delay follows the shared PickedCollectableIndex, read again for each piece, and
            // not the loop index. At 3, the piece waits three times STAGGER_DELAY.
            var delay = FloatingCollectableBehavior.STAGGER_DELAY * Collectables.PickedCollectableIndex;
            // ShowAmount is handed over as the callback, so each game panel element reveals its
            // own amount through its own piece.
            FloatingCollectableBehavior.Spawn(data, from, to, delay, target.ShowAmount);
        }
    }

    private void ClearCounters()
    {
        for (var i = 0; i < counters.Count; i++) GameObject.Destroy(counters[i].GameObject);
        counters.Clear();
    }

    /// <summary>
    /// Stops the scheduled Fly from running on a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => flightDelay?.Kill();
}
