using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Rendering.Text;
using Ludix.UI;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before a sign-out whose latest progress could not be confirmed in the cloud: signing out anyway answers true;
/// staying signed in, the background and Esc answer false.
/// </summary>
public sealed class UISignOutConfirmPopUp : UIConfirmPopUp
{
    public const string PAGE_NAME = "Sign Out Confirm Popup";
    public const int SORTING_ORDER = 42;
    public const string TITLE = "Progress not saved";
    public const string MESSAGE = "Your latest progress could not be saved to the cloud. If you sign out now, the progress on this device that is not in the cloud yet will be lost.";
    public const string CONFIRM_LABEL = "Sign out";
    public const string CLOSE_LABEL = "Stay signed in";

    public Text? messageText;

    /// <summary>The popup of the running scene while it waits for an answer, else null.</summary>
    public static UISignOutConfirmPopUp? Shown => UIController.HasPage<UISignOutConfirmPopUp>() && UIController.GetPage<UISignOutConfirmPopUp>() is { IsPageDisplayed: true } page ? page : null;

    protected override string Title => TITLE;

    protected override string ConfirmLabel => CONFIRM_LABEL;

    protected override string CloseLabel => CLOSE_LABEL;

    protected override (string Confirm, string Close) ButtonNames => ("[Sign Out Anyway]", "[Stay Signed In]");

    protected override float PanelHeight => 720f;

    protected override float ButtonsY => -240f;

    public static void Show(SimpleBoolCallback onPageClosed) => Ask<UISignOutConfirmPopUp>(PAGE_NAME, SORTING_ORDER, onPageClosed);

    protected override void BuildContent(RectTransform panel)
    {
        messageText = UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 300f), new Vector2(0f, 40f), MESSAGE, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        messageText.Wrap = true;
    }
}
