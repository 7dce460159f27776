using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before a sign-out whose progress the cloud has confirmed, so one click never signs out by accident (in the
/// middle of a level, for one): signing out answers true; staying signed in, the background and Esc answer false.
/// </summary>
public sealed class UISignOutQuestionPopUp : UIConfirmPopUp
{
    public const string PAGE_NAME = "Sign Out Question Popup";
    public const int SORTING_ORDER = 42;
    public const string TITLE = "Sign out?";
    public const string MESSAGE = "Your progress is saved online. Sign in with your name and password to play on with it.";
    public const string CONFIRM_LABEL = "Sign out";
    public const string CLOSE_LABEL = "Stay signed in";

    public Text? messageText;

    /// <summary>The popup of the running scene while it waits for an answer, else null.</summary>
    public static UISignOutQuestionPopUp? Shown => UIController.HasPage<UISignOutQuestionPopUp>() && UIController.GetPage<UISignOutQuestionPopUp>() is { IsPageDisplayed: true } page ? page : null;

    protected override string Title => TITLE;

    protected override string ConfirmLabel => CONFIRM_LABEL;

    protected override string CloseLabel => CLOSE_LABEL;

    protected override (string Confirm, string Close) ButtonNames => ("[Sign Out]", "[Stay Signed In]");

    protected override float PanelHeight => 600f;

    protected override float ButtonsY => -190f;

    public static void Show(SimpleBoolCallback onPageClosed) => Ask<UISignOutQuestionPopUp>(PAGE_NAME, SORTING_ORDER, onPageClosed);

    protected override void BuildContent(RectTransform panel)
    {
        messageText = UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 200f), new Vector2(0f, 15f), MESSAGE, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        messageText.Wrap = true;
    }
}
