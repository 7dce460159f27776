using Ludix.Core;

namespace Corvane.Modules.Initialization;

/// <summary>
/// A behaviour on the SDK initializer's object that starts an outside service once every loading task of the SDK
/// behaviours has finished (the consent steps come first).
/// </summary>
public abstract class SDKBehavior : Component
{
    /// <summary>Called when the SDK behaviours start, before any loading task runs.</summary>
    public virtual void Init() { }

    /// <summary>Called once, when every task behaviour's task has finished.</summary>
    public abstract void OnUserConsentReceived();
}
