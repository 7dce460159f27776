using NuvaroSDK.Host;

namespace Corvane.Game.UI;

/// <summary>
/// The one way into the gift-code popup (the main menu's gift button). The popup needs the online services; until they
/// report ready the player is told so with a toast and the popup stays closed.
/// </summary>
public static class GiftCodeAccess
{
    public const string NOT_READY_MESSAGE = HostCopy.OnlineNotReady;

    /// <summary>Whether the online services are ready to take a gift code.</summary>
    public static bool IsReady => NuvaroSdkBootstrap.IsReady;

    /// <summary>Opens the popup; true when it opened.</summary>
    public static bool Open() => GiftCodePopup.Show();
}
