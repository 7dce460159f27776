/*
 * Announces an adventure level's goal, then removes itself without input. Build creates the hidden
 * popup, and Show fills in either the score or a row of collectables, then starts two tweens: the
 * delayed fade-in and a timed call to Close. Close fades out and only at the end deactivates the
 * object. Both tweens are kept in fields so that reopening, closing early or destroying the popup
 * can cancel them.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI.StandIn;

/// <summary>
/// The stand-in target popup at the start of an adventure level: "Target Score" with the number, or "Target
/// Collection" with the kinds and amounts. It fades in after 0.5 s, stays until 1.5 s after opening and fades out;
/// the dock ignores presses while it is open.
/// </summary>
public sealed class StandInTargetPopup : Component
{
    public const string SCORE_TITLE = "Target Score";
    public const string COLLECTION_TITLE = "Target Collection";
    public const float SHOW_DELAY = 0.5f;
    public const float FADE_DURATION = 0.3f;
    /// <summary>
    /// Counted from the end of SHOW_DELAY: Close runs 0.5 + 1.5 = 2 s after Show, and the popup is
    /// gone at about 2.3 s.
    /// </summary>
    public const float STAY_DURATION = 1.5f;

    private CanvasGroup? group;
    private Text? title;
    private Text? scoreText;
    private RectTransform? items;
    private TweenCase? fade;
    private TweenCase? closing;

    /// <summary>
    /// True from the call to Show, including the invisible delay, until the fade-out has finished.
    /// </summary>
    public bool IsOpened { get; private set; }

    public static StandInTargetPopup Build(Transform canvas)
    {
        var root = StandInUI.Centered("[Target Popup]", canvas, new Vector2(820f, 420f), new Vector2(0f, 300f));
        var popup = root.GameObject.AddComponent<StandInTargetPopup>();
        popup.group = root.GameObject.AddComponent<CanvasGroup>();
        StandInUI.Panel(root, StandInUI.PANEL_COLOR with { A = 0.96f });
        popup.title = StandInUI.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -40f), SCORE_TITLE, 64f, FontStyle.Bold, StandInUI.MUTED_TEXT_COLOR);
        popup.scoreText = StandInUI.Label("Score", root, new Vector2(0.5f, 0.5f), new Vector2(760f, 170f), new Vector2(0f, -50f), "0", 140f, FontStyle.Bold, StandInUI.GOLD_COLOR);
        popup.items = StandInUI.Centered("Items", root, new Vector2(760f, 170f), new Vector2(0f, -50f));
        root.GameObject.SetActive(false);
        return popup;
    }

    public void Show(AdventureModeLevelData levelData)
    {
        // A closing call left from an earlier Show would otherwise cut the new display short.
        KillTweens();
        ClearItems();
        IsOpened = true;
        GameObject.SetActive(true);
        var collection = levelData.requirementType == LevelRequirementType.Collectables;
        title!.Content = collection ? COLLECTION_TITLE : SCORE_TITLE;
        // The score label and the item row share the same spot on the panel, so only one may be
        // visible.
        scoreText!.GameObject.SetActive(!collection);
        if (!collection) scoreText.Content = levelData.requirementScore.ToString(CultureInfo.InvariantCulture);
        else AddItems(levelData.requirementCollectables);
        // The object is already active, so zero alpha is what hides it during the delay.
        group!.Alpha = 0f;
        fade = group.DoFade(1f, FADE_DURATION, SHOW_DELAY);
        closing = Tween.DelayedCall(SHOW_DELAY + STAY_DURATION, Close);
    }

    public void Close()
    {
        // Cancels a fade-in still under way, which would pull the alpha against the fade-out, and
        // the timed call, which would start closing again.
        KillTweens();
        if (group == null) return;
        fade = group.DoFade(0f, FADE_DURATION).OnComplete(() =>
        {
            IsOpened = false;
            GameObject.SetActive(false);
        });
    }

    private void AddItems(RequirementCollectableData[] requirements)
    {
        var n = requirements.Length;
        for (var i = 0; i < n; i++)
        {
            // Centers the row at 220 units per item: three items sit at -220, 0 and 220, two at
            // -110 and 110, a single one at 0.
            var x = (i - (n - 1) / 2f) * 220f;
            var item = StandInUI.Centered("Item", items!, new Vector2(200f, 150f), new Vector2(x, 0f));
            var icon = StandInUI.Rect("Icon", item, new Vector2(0f, 0.5f), new Vector2(110f, 110f), Vector2.Zero).GameObject.AddComponent<Image>();
            // With no level database or no matching collectable the icon stays empty, but the
            // amount is still shown.
            icon.Sprite = LevelController.LevelDatabase?.GetCollectable(requirements[i].collectableName)?.icon;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            StandInUI.Label("Amount", item, new Vector2(1f, 0.5f), new Vector2(90f, 110f), Vector2.Zero, requirements[i].amount.ToString(CultureInfo.InvariantCulture), 64f, FontStyle.Bold, StandInUI.TEXT_COLOR, TextAnchor.MiddleLeft);
        }
    }

    private void ClearItems()
    {
        if (items == null) return;
        // Runs from the last child down, so the remaining indexes stay valid even if a child
        // leaves the list at once.
        for (var i = items.ChildCount - 1; i >= 0; i--) GameObject.Destroy(items.GetChild(i).GameObject);
    }

    private void KillTweens()
    {
        fade?.Kill();
        closing?.Kill();
        fade = null;
        closing = null;
    }

    /// <summary>
    /// Stops the tweens from reaching a destroyed popup through their callbacks.
    /// </summary>
    protected override void OnDestroy() => KillTweens();
}
