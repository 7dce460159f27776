using Corvane.Modules.UI.Messages;

namespace Corvane.Game.UI;

/// <summary>
/// The one way the game page opens the settings: its gear button calls <see cref="Open"/>. Until the settings page
/// joins the game scene it tells the player so with a toast.
/// </summary>
public static class SettingsAccess
{
    public const string NOT_AVAILABLE_MESSAGE = "Settings are not available yet.";

    public static void Open() => SystemMessage.ShowMessage(NOT_AVAILABLE_MESSAGE, SystemMessage.DEFAULT_DURATION);
}
