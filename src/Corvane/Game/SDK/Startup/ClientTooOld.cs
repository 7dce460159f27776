namespace NuvaroSDK.Host;

/// <summary>
/// The services serve only newer games: no try again helps, so the start ends on the loading screen with the host's
/// overlay asking the player to update, and Quit as its only button.
/// </summary>
public static class ClientTooOld
{
    /// <summary>The error code the services answer an older game with (HTTP 426), as the SDK reports it.</summary>
    public const string ERROR_CODE = "CLIENT_TOO_OLD";

    public const string MESSAGE = "Please update the game.";

    /// <summary>Shows the overlay when the start failed for this reason; false for any other.</summary>
    public static bool ShowIfTooOld(string? errorCode)
    {
        if (errorCode != ERROR_CODE) return false;
        HostErrorOverlay.Show(MESSAGE, null);
        return true;
    }
}
