/*
 * Shows the player's lives in the menu and keeps the display in step with LivesSystem. Build
 * creates the object tree, fills in the child fields and runs a first Refresh. From then on,
 * enabling the component or a StatusChanged event leads to Refresh, which reads the current status
 * from LivesSystem and updates the infinity mark, the count and the timer line. The last texts
 * written are remembered, so a label is touched only when its text differs.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Game.Art;
using Corvane.Game.UI;
using Ludix.Core;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Lives;

/// <summary>
/// The menu's lives: a heart with the count (the infinity mark during infinite lives), the time to the next life or
/// "FULL!", and a plus button that opens the add-lives panel.
/// </summary>
public sealed class UILivesIndicator : Component
{
    public const string ADD_BUTTON_NAME = "[Add Lives]";

    public Text? countText;
    public Text? timerText;
    public Image? heart;
    public Image? infinity;
    public Button? addButton;

    /// <summary>
    /// Last text written to countText. It starts empty, so the first finite count, even "0",
    /// differs from it and is written.
    /// </summary>
    private string shownCount = string.Empty;
    private string shownTimer = string.Empty;

    /// <summary>The timer line for a status: the infinite time left, the time to the next life, or "FULL!".</summary>
    public static string TimerText(LivesStatus? status)
    {
        if (status == null) return LivesSystem.TEXT_FULL;
        // Infinite mode is tested first, so its remaining time wins when a new-life timer is
        // enabled as well.
        if (status.InfiniteMode) return LivesSystem.GetFormatedTime(status.InfiniteModeTime);
        if (status.NewLifeTimerEnabled) return LivesSystem.GetFormatedTime(status.NewLifeTime);
        return LivesSystem.TEXT_FULL;
    }

    public static UILivesIndicator Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UIKit.Rect("Lives Indicator", parent, anchor, new Vector2(430f, 130f), position);
        UIKit.Panel(rect, UIKit.PANEL_COLOR, blocksPointer: false);
        var indicator = rect.GameObject.AddComponent<UILivesIndicator>();
        var heartRect = UIKit.Rect("Heart", rect, new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(5f, 0f));
        indicator.heart = heartRect.GameObject.AddComponent<Image>();
        // Falls back to the factory's heart when there is no lives data or its preview sprite is
        // null.
        indicator.heart.Sprite = LivesSystem.Data?.rewardPreviewSprite ?? ProgressIconFactory.CreateHeart();
        indicator.heart.RaycastTarget = false;
        indicator.countText = UIKit.Label(UIKit.Stretched("Count", heartRect), "0", 54f, FontStyle.Bold, UIKit.TEXT_COLOR);
        var infinityRect = UIKit.Centered("Infinity", heartRect, new Vector2(80f, 80f), Vector2.Zero);
        indicator.infinity = infinityRect.GameObject.AddComponent<Image>();
        indicator.infinity.Sprite = ProgressIconFactory.CreateInfinity();
        indicator.infinity.Color = Ludix.Mathematics.Color.White;
        indicator.infinity.RaycastTarget = false;
        indicator.timerText = UIKit.Label("Timer", rect, new Vector2(0f, 0.5f), new Vector2(190f, 90f), new Vector2(130f, 0f), LivesSystem.TEXT_FULL, 46f, FontStyle.Bold, UIKit.TEXT_COLOR);
        indicator.addButton = UIKit.Button(ADD_BUTTON_NAME, rect, new Vector2(90f, 90f), new Vector2(155f, 0f), "+", UIKit.PRIMARY_BUTTON_COLOR, indicator.OnAddButtonClicked);
        indicator.Refresh();
        return indicator;
    }

    public void OnAddButtonClicked() => UIAddLivesPanel.Show(static _ => { });

    protected override void OnEnable()
    {
        // The event belongs to LivesSystem, not to this object, so OnDisable must remove the
        // handler again. The Refresh that follows picks up changes raised while the component was
        // disabled.
        LivesSystem.StatusChanged += OnStatusChanged;
        Refresh();
    }

    protected override void OnDisable() => LivesSystem.StatusChanged -= OnStatusChanged;

    /// <summary>
    /// The status passed in is ignored; Refresh reads LivesSystem.Status again, so each path shows
    /// the same source.
    /// </summary>
    private void OnStatusChanged(LivesStatus status) => Refresh();

    private void Refresh()
    {
        var status = LivesSystem.Status;
        var infinite = status?.InfiniteMode ?? false;
        if (infinity != null) infinity.GameObject.SetActive(infinite);
        var count = infinite ? string.Empty : LivesSystem.Lives.ToString(CultureInfo.InvariantCulture);
        // The remembered text changes only together with the label. A Refresh that runs before
        // countText is assigned therefore leaves shownCount alone, and a later one still writes
        // the count.
        if (count != shownCount && countText != null)
        {
            shownCount = count;
            countText.Content = count;
        }
        var timer = TimerText(status);
        if (timer != shownTimer && timerText != null)
        {
            shownTimer = timer;
            timerText.Content = timer;
        }
    }
}
