using Corvane.Game;

namespace NuvaroSDK.Host;

/// <summary>
/// Returns every static controller to its start state before the game is built again in this process. The ordered list
/// itself is the game's one cold-start list (<see cref="StaticReset"/>), so a controller added later is reset by the
/// sign-out rebuild without a second list to keep in step.
/// </summary>
public static class HostStaticReset
{
    /// <summary>Runs each reset on its own: one that throws is logged as a warning and the next one still runs.</summary>
    public static void ResetAll() => StaticReset.ResetAll();
}
