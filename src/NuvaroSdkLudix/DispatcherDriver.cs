using Ludix.Core;

namespace NuvaroSDK;

/// <summary>Drains the main-thread dispatcher once per frame; lives on the surviving object "NuvaroSdkDispatcher".</summary>
public sealed class DispatcherDriver : Component
{
    protected override void Update() => LudixMainThreadDispatcher.Drain();

    // An in-process restart destroys this object by name; the next start makes a new driver rather than keep this one.
    protected override void OnDestroy() => LudixMainThreadDispatcher.DriverDestroyed(this);
}
