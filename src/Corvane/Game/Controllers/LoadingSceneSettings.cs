using Corvane.Modules.Initialization;
using Corvane.Modules.RemoteConfig;
using Ludix.Core;
using Ludix.Diagnostics;
using NuvaroSDK.Host;

namespace Corvane.Game.Controllers;

/// <summary>
/// What the loading scene is built with: the project's start-up settings, whether the connection is checked, manual
/// control of the screen's end, the remote configuration source and the SDK behaviours on the SDK initializer's object.
/// </summary>
public sealed class LoadingSceneSettings
{
    public ProjectInitSettings initSettings = new();

    public bool checkNetworkConnection = true;

    /// <summary>The clock the connection check's time-out runs on (a test's own clock; the system's by default).</summary>
    public TimeProvider connectionClock = TimeProvider.System;

    public bool useManualControl;

    /// <summary>
    /// Begun before the loading scene and needed by the start (the host services): the loading screen draws while it
    /// runs, and the loading waits for it before the connection check, then lets its result finish the loading's
    /// set-up. Null: nothing to wait for.
    /// </summary>
    public Task<Action<GameLoading>>? platformStart;

    /// <summary>Adds the remote config handler to the initializer's object; null: the build has none.</summary>
    public Action<GameObject>? addRemoteConfigHandler;

    /// <summary>Adds the SDK behaviours in their order; by default the two consent steps.</summary>
    public Action<GameObject> addSdkBehaviors = AddConsentSteps;

    /// <summary>A handler that hands over this configuration text (the build without a configuration service).</summary>
    public static Action<GameObject> DebugRemoteConfig(string configText) => host => host.AddComponent<RemoteConfigDebugHandler>().debugConfig = configText;

    /// <summary>A debug handler with the text of a file, read when the loading scene is built; a missing file is reported and hands over nothing.</summary>
    public static Action<GameObject> DebugRemoteConfigFile(string path) => host =>
        host.AddComponent<RemoteConfigDebugHandler>().debugConfig = ReadRemoteConfigFile(path);

    /// <summary>The text of a configuration file; one that cannot be read is reported and reads as "".</summary>
    public static string ReadRemoteConfigFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Remote Config] The configuration file '{path}' could not be read ({e.GetType().Name}); the defaults apply.");
            return string.Empty;
        }
    }

    /// <summary>The tracking-permission and privacy-consent steps, both placeholders that finish as skipped.</summary>
    public static void AddConsentSteps(GameObject host)
    {
        host.AddComponent<ATTTaskBehavior>();
        host.AddComponent<UMPTaskBehavior>();
    }

    /// <summary>The two consent steps, then the online layer's start (the build that runs with the host SDK).</summary>
    public static void AddConsentStepsAndHostBootstrap(GameObject host)
    {
        AddConsentSteps(host);
        host.AddComponent<NuvaroSdkBootstrap>().giftCodeTemplate = Corvane.Game.UI.GiftCodePopupView.Template();
    }
}
