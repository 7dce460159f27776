/*
 * Gates leaving a level behind a question, and only when a life is at stake. Show either answers
 * the caller on the spot or hands the callback to the inherited Ask, which opens this page type.
 * The overrides supply the wording, button names and sizes, and BuildContent fills the panel with
 * a heart marked "-1" above the message.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.Art;
using Corvane.Game.Lives;
using Corvane.Game.UI;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before leaving a level that holds a life: Leave answers true, Stay, the background and Esc answer false.
/// With no life held, or during infinite lives, nothing is at stake and the answer is true at once.
/// </summary>
public sealed class UILevelQuitPopUp : UIConfirmPopUp
{
    public const string PAGE_NAME = "Level Quit Popup";
    public const int SORTING_ORDER = 41;
    public const string TITLE = "Leave the level?";
    public const string MESSAGE = "You will lose a life.";
    public const string CONFIRM_LABEL = "Leave";
    public const string CLOSE_LABEL = "Stay";

    protected override string Title => TITLE;

    protected override string ConfirmLabel => CONFIRM_LABEL;

    protected override string CloseLabel => CLOSE_LABEL;

    protected override (string Confirm, string Close) ButtonNames => ("[Leave Level]", "[Stay In Level]");

    protected override float PanelHeight => 700f;

    protected override float ButtonsY => -220f;

    public static void Show(SimpleBoolCallback onPageClosed)
    {
        ArgumentNullException.ThrowIfNull(onPageClosed);
        // Here the callback runs before Show returns, so a caller must have its own state ready
        // before calling.
        if (!LivesSystem.IsLocked || LivesSystem.InfiniteMode)
        {
            onPageClosed(true);
            return;
        }
        Ask<UILevelQuitPopUp>(PAGE_NAME, SORTING_ORDER, onPageClosed);
    }

    protected override void BuildContent(RectTransform panel)
    {
        // Offsets are from the panel's centre: the heart covers y 10 to 180 and the message -80 to
        // 0, so moving either one needs the other and ButtonsY checked.
        var heart = UIKit.Centered("Heart", panel, new Vector2(170f, 170f), new Vector2(0f, 95f));
        var heartImage = heart.GameObject.AddComponent<Image>();
        // The drawn heart steps in when either the lives data or its preview sprite is null.
        heartImage.Sprite = LivesSystem.Data?.rewardPreviewSprite ?? ProgressIconFactory.CreateHeart();
        heartImage.RaycastTarget = false;
        UIKit.Label("Minus", heart, new Vector2(1f, 0.5f), new Vector2(120f, 100f), new Vector2(100f, 0f), "-1", 64f, FontStyle.Bold, ProgressIconFactory.HEART_COLOR);
        UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(760f, 80f), new Vector2(0f, -40f), MESSAGE, 48f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
    }
}
