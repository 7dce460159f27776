using Corvane.Game.Controllers;
using Corvane.Game.UI;
using Corvane.Modules.Audio;
using Corvane.Modules.Initialization;
using Corvane.Modules.Save;
using Ludix.Core;
using Ludix.Scenes;
using Ludix.UI;

namespace NuvaroSDK.Host;

/// <summary>
/// Restarts the game after a sign-out, or after the start-up Retry, when the platform cannot relaunch it: the online
/// layer is shut down, every static goes back to its start value, the old bridge is dropped (its late events never reach
/// the new game), the persistent objects are destroyed by name and the first scene is loaded again, so the whole start
/// runs a second time in this process. When that cannot happen, a blocking overlay asks for a manual restart.
/// </summary>
public static class HostResetCoordinator
{
    public const string ACCOUNT_CLEANUP_FAILED = "Your account data could not be cleared. Please restart the game.";
    public const string DISPATCHER_OBJECT_NAME = LudixMainThreadDispatcher.DriverObjectName;
    public const string GIFT_CODE_POPUP_OBJECT_NAME = "NuvaroSdkGiftCode(Clone)";
    public const string CLOUD_MARKS_OBJECT_NAME = "NuvaroSdkHostCloudMarks";

    /// <summary>The persistent objects a rebuild destroys, in order; the first scene builds each again.</summary>
    public static readonly string[] RebuildDestroyOrder =
    [
        HostLifecycle.OBJECT_NAME,
        GiftCodeHandlerHost.OBJECT_NAME,
        StoreCatalogService.OBJECT_NAME,
        HostErrorOverlay.OBJECT_NAME,
        DISPATCHER_OBJECT_NAME,
        GIFT_CODE_POPUP_OBJECT_NAME,
        LudixCallbackReciever.OBJECT_NAME,
        Initializer.OBJECT_NAME,
        LoadingScene.GAME_LOADING_NAME,
        // Not in the account layer's list, but they survive scene loads here and the first scene builds them again.
        LoadingScreen.OBJECT_NAME,
        // The network check module builds its popup again on every start; the old one would watch on beside it.
        NetworkCheckPopup.OBJECT_NAME,
        HostErrorOverlay.EVENT_SYSTEM_NAME,
        CLOUD_MARKS_OBJECT_NAME,
        AudioSourceCase.OBJECT_NAME,
        // The engine's pointer events: it would still hold the press on the old settings page's button.
        EventSystem.OBJECT_NAME,
    ];

    /// <summary>
    /// Shuts the online layer down and returns every static to its start value. Running it twice is harmless: the
    /// sign-out runs it before asking the platform to restart, and the in-process rebuild runs it again.
    /// </summary>
    public static void PrepareForRestart()
    {
        // The online runtime shuts down first, while it is still the session's: its shutdown reaches its own store,
        // gift codes and purchase flow, not ones a new session would make. The cold start then drops it.
        OnlineRuntime.Peek()?.Dispose();
        HostStaticReset.ResetAll();
    }

    /// <summary>Rebuilds the game in this process; a first scene that cannot load leaves a blocking overlay.</summary>
    public static void RebuildInProcess(string? reason)
    {
        HostDiagnostics.LogSanitized("warn", "host_rebuild_in_process", HostFields.Of("result", "rebuilding", "reason", reason ?? string.Empty));
        PrepareForRestart();
        try
        {
            NuvaroSdkLudix.ResetForColdStart();
        }
        catch (Exception)
        {
            // The old bridge is dropped either way; the next start makes a new one.
        }
        foreach (var name in RebuildDestroyOrder) DestroyIfExists(name);
        try
        {
            SceneManager.LoadScene(0);
        }
        catch (Exception e)
        {
            BlockForManualRestart("The game could not restart. Please restart it manually. (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The blocking overlay without a Retry: only Quit is offered.</summary>
    public static void BlockForManualRestart(string? message) =>
        HostErrorOverlay.Show(string.IsNullOrEmpty(message) ? ACCOUNT_CLEANUP_FAILED : message, null);

    /// <summary>Destroys every loaded object of that name (at the end of the frame); a missing one is no error.</summary>
    public static void DestroyIfExists(string name)
    {
        try
        {
            for (var found = FindAlive(name); found != null; found = FindAlive(name)) GameObject.Destroy(found);
        }
        catch (Exception)
        {
            // A rebuild must not stop half-way over one object.
        }
    }

    private static GameObject? FindAlive(string name)
    {
        foreach (var root in SceneManager.SurvivorScene.RootObjects)
        {
            if (root.Name == name && !root.IsDestroying && !root.IsDestroyed) return root;
        }
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            if (root.Name == name && !root.IsDestroying && !root.IsDestroyed) return root;
        }
        return null;
    }
}
