using Corvane.Modules.UI.Messages;

namespace Corvane.Game.UI;

/// <summary>
/// The one way into the gift-code popup (the main menu's gift button). The popup needs the online services; until they
/// report ready the player is told so with a toast.
/// </summary>
public static class GiftCodeAccess
{
    public const string NOT_READY_MESSAGE = "Online services are not ready. Please try again shortly.";

    /// <summary>Whether the online services are ready to take a gift code (never, until the online layer exists).</summary>
    public static bool IsReady => false;

    public static void Open()
    {
        if (!IsReady) SystemMessage.ShowMessage(NOT_READY_MESSAGE, SystemMessage.DEFAULT_DURATION);
    }
}
