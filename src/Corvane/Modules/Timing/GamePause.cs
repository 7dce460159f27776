using Corvane.Modules.Session;

namespace Corvane.Modules.Timing;

/// <summary>
/// The one owner of the game's time scale: every pausing screen (a pausing popup, the connectivity popup) asks for a
/// pause under its own key and gives it back when it closes. Game time stops while at least one request is held and
/// runs again only when the last is released, so closing one popup never unfreezes the game under another.
/// </summary>
public static class GamePause
{
    /// <summary>How many owners hold a pause now.</summary>
    public static int RequestCount => Existing?.Count ?? 0;

    /// <summary>True while at least one owner holds a pause.</summary>
    public static bool IsPaused => RequestCount > 0;

    /// <summary>Whether this owner holds a pause.</summary>
    public static bool IsHeldBy(object owner) => Existing?.IsHeldBy(owner) ?? false;

    /// <summary>Stops game time for this owner; asking again under the same owner holds still one request.</summary>
    public static void Request(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        GameSession.Current.Get<PauseRequests>().Request(owner);
    }

    /// <summary>Gives back this owner's pause; time runs again when no other owner holds one. An owner without a pause changes nothing.</summary>
    public static void Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Existing?.Release(owner);
    }

    /// <summary>Forgets every request and lets time run.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<PauseRequests>();
    }

    // A popup closing after a cold start gives back nothing and begins no session.
    private static PauseRequests? Existing => GameSession.FindCurrent<PauseRequests>();
}
