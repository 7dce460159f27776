using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Collection;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.LevelSystem.Effects;
using Corvane.Game.LevelSystem.Scoring;
using Corvane.Game.Replays;
using Corvane.Modules.Session;
using Corvane.Modules.Timing;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Game;

/// <summary>
/// The one ordered list of cold-start resets. Every process-wide static that the framework and the game keep is forgotten
/// here, so that loading the first scene again starts as a fresh process would; the sign-out rebuild (through
/// <see cref="HostStaticReset"/>) and the tests both go through it. A controller added to the game adds its reset to this
/// list and nowhere else.
/// </summary>
public static class StaticReset
{
    /// <summary>
    /// The framework's controllers: first those the account layer resets, in its order (the floating text, analytics and
    /// in-app purchase controllers it also names do not exist in this build), then the framework's other statics.
    /// </summary>
    private static readonly (string Name, Action Reset)[] frameworkResets =
    [
        (nameof(Score), Score.ResetForColdStart),
        (nameof(GamePause), GamePause.ResetForColdStart),
    ];

    /// <summary>The game's own scene controllers and its loaded content, after the framework.</summary>
    private static readonly (string Name, Action Reset)[] gameResets =
    [
        (nameof(LevelController), LevelController.UnloadStatic),
        (nameof(ComboManager), ComboManager.UnloadStatic),
        (nameof(Collectables), Collectables.UnloadStatic),
        (nameof(ParticlesController), ParticlesController.UnloadStatic),
        (nameof(GameRecorder), GameRecorder.ResetForColdStart),
        (nameof(ReplayPlayer), ReplayPlayer.ResetForColdStart),
        (nameof(GameData), ForgetContent),
    ];

    /// <summary>Runs every reset in order; a reset that throws is logged and the next one still runs.</summary>
    public static void ResetAll()
    {
        // The session's parts go first: its state is forgotten by dropping it, whatever is still listed below.
        GameSession.ColdStart();
        Run(frameworkResets);
        Run(gameResets);
    }

    /// <summary>The names of the resets in the order they run (for tools and tests).</summary>
    public static IEnumerable<string> Names()
    {
        foreach (var entry in frameworkResets) yield return entry.Name;
        foreach (var entry in gameResets) yield return entry.Name;
    }

    private static void Run((string Name, Action Reset)[] resets)
    {
        foreach (var (name, reset) in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Warning($"[NuvaroSDK][Host] reset failed for {name}: {e.GetType().Name}");
            }
        }
    }

    private static void ForgetContent()
    {
        GameData.Reset();
        LevelSkinSelection.Reset();
    }
}
