using System.Numerics;
using Corvane.Callbacks;
using Corvane.Game.UI;
using Corvane.Modules.UI;
using Ludix.Rendering.Text;
using Ludix.UI;
using NuvaroSDK;

namespace Corvane.Game.Settings;

/// <summary>
/// Asks before a guest signs out, as nobody can sign in to a guest again: signing out answers true; staying, the
/// background and Esc answer false. Saving the progress under a name is offered on the spot, as it is what a guest who
/// wants to keep their game needs; it answers false and opens the SDK's sheet for a name and a password.
/// </summary>
public sealed class UIGuestSignOutPopUp : UIConfirmPopUp
{
    public const string PAGE_NAME = "Guest Sign Out Popup";
    public const int SORTING_ORDER = 42;
    public const string TITLE = "Playing as a guest";
    public const string MESSAGE = "A guest's progress is lost for good after signing out. Save it with a name and a password to keep it.";
    public const string CONFIRM_LABEL = "Sign out";
    public const string CLOSE_LABEL = "Stay";
    public const string SAVE_LABEL = "Save progress";

    /// <summary>The settings' own save-progress row's colour, so the two read as the same action.</summary>
    public static readonly Ludix.Mathematics.Color SAVE_COLOR = UISettings.SAVE_PROGRESS_COLOR;

    public Text? messageText;

    public Button? saveButton;

    /// <summary>The popup of the running scene while it waits for an answer, else null.</summary>
    public static UIGuestSignOutPopUp? Shown => UIController.HasPage<UIGuestSignOutPopUp>() && UIController.GetPage<UIGuestSignOutPopUp>() is { IsPageDisplayed: true } page ? page : null;

    protected override string Title => TITLE;

    protected override string ConfirmLabel => CONFIRM_LABEL;

    protected override string CloseLabel => CLOSE_LABEL;

    protected override (string Confirm, string Close) ButtonNames => ("[Sign Out Guest]", "[Stay Guest]");

    protected override float PanelHeight => 760f;

    protected override float ButtonsY => -270f;

    public static void Show(SimpleBoolCallback onPageClosed) => Ask<UIGuestSignOutPopUp>(PAGE_NAME, SORTING_ORDER, onPageClosed);

    protected override void BuildContent(RectTransform panel)
    {
        messageText = UIKit.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(740f, 200f), new Vector2(0f, 95f), MESSAGE, 44f, FontStyle.Normal, UIKit.MUTED_TEXT_COLOR);
        messageText.Wrap = true;
        saveButton = UIKit.Button("[Save Guest Progress]", panel, new Vector2(720f, 130f), new Vector2(0f, -110f), SAVE_LABEL, SAVE_COLOR, SaveInstead);
    }

    private void SaveInstead()
    {
        if (!IsPageDisplayed || IsHiding) return;
        Answer(false);
        NuvaroSdkLudix.UpgradeGuest();
    }
}
