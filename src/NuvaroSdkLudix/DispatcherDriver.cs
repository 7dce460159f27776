using Ludix.Core;

namespace NuvaroSDK;

/// <summary>Drains the main-thread dispatcher once per frame; lives on the surviving object "NuvaroSdkDispatcher".</summary>
public sealed class DispatcherDriver : Component
{
    protected override void Update() => LudixMainThreadDispatcher.Drain();
}
