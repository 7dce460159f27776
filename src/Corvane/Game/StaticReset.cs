using Corvane.Modules.Session;
using Ludix.InputSystem;
using Ludix.Timing;
using NuvaroSDK.Host;

namespace Corvane.Game;

/// <summary>
/// The cold start: the game's state is the session's, so forgetting it is ending the session (its parts are disposed in
/// the reverse order of their making); what remains here is what the engine itself must forget, since the engine
/// outlives the session in the sign-out's rebuild (through <see cref="HostStaticReset"/>). The tests start each game
/// through it too.
/// </summary>
public static class StaticReset
{
    public static void ResetAll()
    {
        GameSession.ColdStart();
        // A pause or a replay's pointer that the old session left on the engine must not hold the new one.
        Time.TimeScale = 1f;
        PointerOverride.Clear();
    }
}
