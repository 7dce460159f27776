using Corvane.Game.Controllers;
using Corvane.Modules.RemoteConfig;
using Ludix.Diagnostics;
using Ludix.Web;

namespace Corvane.Desktop.Online;

/// <summary>
/// The remote configuration from the host services (GET v1/remote-config over the pinned certificate). When the
/// services do not answer, the text shipped in the content folder stands in, so a missing server never holds loading
/// for the whole wait.
/// </summary>
public sealed class RemoteConfigServicesHandler : RemoteConfigHandler
{
    /// <summary>The services' remote-configuration address.</summary>
    public string url = string.Empty;

    /// <summary>The shipped file read when the services do not answer.</summary>
    public string fallbackPath = string.Empty;

    private WebRequestOperation? request;

    public override void Init() => request = WebRequest.Get(url, TIMEOUT);

    public override bool IsLoaded() => request?.IsDone == true;

    public override void OnConfigLoaded()
    {
        var fetched = request!;
        if (fetched.Succeeded)
        {
            RemoteConfigController.Init(fetched.Text);
            return;
        }
        Log.Warning($"[Remote Config] The host services did not answer ({fetched.Error ?? "no answer"}); the shipped configuration applies.");
        RemoteConfigController.Init(LoadingSceneSettings.ReadRemoteConfigFile(fallbackPath));
    }

    public override void OnTimeout() => Log.Warning("[Remote Config] The host services took too long; the defaults apply.");
}
