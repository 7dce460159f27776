using System.Collections;
using Ludix.Routines;

namespace Corvane.Modules.RemoteConfig;

/// <summary>The handler of a build without a configuration service: it supplies the configured text after a short wait.</summary>
public sealed class RemoteConfigDebugHandler : RemoteConfigHandler
{
    /// <summary>Real seconds before the text counts as loaded.</summary>
    public const float LOAD_DELAY = 0.5f;

    /// <summary>The configuration text handed over.</summary>
    public string debugConfig = string.Empty;

    public bool isLoaded;

    public override void Init()
    {
        isLoaded = false;
        StartRoutine(Wait());
    }

    public override bool IsLoaded() => isLoaded;

    public override void OnConfigLoaded() => RemoteConfigController.Init(debugConfig);

    public override void OnTimeout() { }

    private IEnumerator Wait()
    {
        yield return new WaitForSecondsRealtime(LOAD_DELAY);
        isLoaded = true;
    }
}
