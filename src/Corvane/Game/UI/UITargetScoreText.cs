using System.Globalization;
using System.Numerics;
using Corvane.Modules.Audio;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.UI;

/// <summary>
/// The score target's bar: the fill grows with the score, a bubble with the current score rides on the fill's end, and
/// the target marker (a star with the target number) waits at the bar's end. The first time the fill is full the
/// requirement-met sound plays, once.
/// </summary>
public sealed class UITargetScoreText : Component
{
    public const float BAR_WIDTH = 760f;
    public const float BAR_HEIGHT = 40f;

    public Image? progressFill;
    public RectTransform? barBackground;
    public RectTransform? currentScoreMarker;
    public UICountingText? currentScoreText;
    public RectTransform? targetMarker;
    public Text? targetScoreText;

    private int targetScore;
    private int storedScore;
    private bool targetScoreReached;
    private TweenCase? markerBounce;

    public int TargetScore => targetScore;

    public int StoredScore => storedScore;

    public bool TargetScoreReached => targetScoreReached;

    public float Fill => progressFill?.FillAmount ?? 0f;

    public static UITargetScoreText Build(RectTransform parent, Vector2 position)
    {
        var root = UIKit.Centered("Target Score", parent, new Vector2(BAR_WIDTH + 200f, 200f), position);
        var text = root.GameObject.AddComponent<UITargetScoreText>();
        var bar = UIKit.Rect("Bar", root, new Vector2(0.5f, 0.5f), new Vector2(BAR_WIDTH, BAR_HEIGHT), new Vector2(-60f, -30f));
        bar.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(bar, UIKit.PANEL_COLOR, blocksPointer: false);
        text.barBackground = bar;
        var fillRect = UIKit.Stretched("Fill", bar);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Sprite = UIKitArt.Panel;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = UIKit.GOLD_COLOR;
        fill.RaycastTarget = false;
        text.progressFill = fill;

        // The current-score bubble rides the fill's end: anchored at the bar's left edge and moved along it.
        var marker = UIKit.Rect("Current Marker", bar, new Vector2(0f, 0.5f), new Vector2(150f, 84f), new Vector2(0f, 72f));
        marker.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(marker, UIKit.PANEL_EDGE_COLOR, blocksPointer: false);
        var current = UIKit.Label(UIKit.Stretched("Value", marker), "0", 50f, FontStyle.Bold, UIKit.TEXT_COLOR);
        text.currentScoreMarker = marker;
        text.currentScoreText = marker.GameObject.AddComponent<UICountingText>();
        text.currentScoreText.text = current;

        var target = UIKit.Rect("Target Marker", root, new Vector2(1f, 0.5f), new Vector2(170f, 170f), new Vector2(-10f, -30f));
        target.Pivot = new Vector2(0.5f, 0.5f);
        target.AnchoredPosition = new Vector2(-85f, -30f);
        UIKit.Icon(UIKit.Stretched("Star", target), UIKitArt.Star, UIKit.GOLD_COLOR);
        text.targetScoreText = UIKit.Label(UIKit.Centered("Target", target, new Vector2(120f, 60f), new Vector2(0f, -8f)), "0", 40f, FontStyle.Bold, UIKit.PANEL_COLOR);
        text.targetMarker = target;
        return text;
    }

    /// <summary>Writes the target, forgets that it was reached, and shows the current score against it.</summary>
    public void SetTargetScore(int target, int currentScore)
    {
        targetScore = target;
        targetScoreReached = false;
        if (targetScoreText != null) targetScoreText.Content = target.ToString(CultureInfo.InvariantCulture);
        storedScore = currentScore;
        currentScoreText?.Set(currentScore);
        UpdateScore(currentScore);
    }

    /// <summary>The bar follows the score; the first time it is full the requirement-met sound plays.</summary>
    public void UpdateScore(int value)
    {
        storedScore = value;
        currentScoreText?.CountTo(value);
        var fill = targetScore <= 0 ? 1f : Math.Clamp(value / (float)targetScore, 0f, 1f);
        if (progressFill != null) progressFill.FillAmount = fill;
        if (currentScoreMarker != null && barBackground != null)
        {
            currentScoreMarker.AnchoredPosition = new Vector2(fill * barBackground.Size.X, currentScoreMarker.AnchoredPosition.Y);
        }
        if (fill >= 1f && !targetScoreReached)
        {
            targetScoreReached = true;
            AudioController.PlaySound(AudioController.AudioClips?.requirementMet);
        }
    }

    public void DisableTargetScore() => targetMarker?.GameObject.SetActive(false);

    public void EnableTargetScore() => targetMarker?.GameObject.SetActive(true);

    public bool IsTargetScoreShown => targetMarker is { GameObject.ActiveSelf: true };

    public void BounceTargetScore()
    {
        if (targetMarker == null) return;
        markerBounce?.Kill();
        targetMarker.LocalScale = Vector3.One;
        markerBounce = targetMarker.DoPushScale(1.25f, 1f, 0.1f, 0.2f, Ease.Type.QuadOut, Ease.Type.QuadIn);
    }

    protected override void OnDestroy() => markerBounce?.Kill();
}
