using Ludix.Diagnostics;
using NuvaroSDK.Bridge;

namespace NuvaroSDK;

/// <summary>
/// The facade's one bridge object, from the first initialize to the cold-start reset that drops it: the bridge, and
/// whether it initialized. A new start makes a new connection, so nothing of an old bridge's state carries over.
/// </summary>
internal sealed class BridgeConnection
{
    private volatile bool initialized;

    public BridgeConnection(INuvaroSdkLudixBridge bridge) => Bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));

    public INuvaroSdkLudixBridge Bridge { get; }

    public bool Initialized => initialized;

    /// <summary>Attaches the listener of <paramref name="epoch"/> and starts the SDK; an error of the bridge is thrown.</summary>
    public void Initialize(object? activity, string configJson, int epoch)
    {
        Bridge.attachLudix(new LudixEventProxy(epoch));
        Bridge.initialize(activity, configJson);
        initialized = true;
    }

    /// <summary>Shuts the bridge down; a failure is logged, the connection is gone either way.</summary>
    public void Shutdown()
    {
        initialized = false;
        try
        {
            Bridge.shutdown();
        }
        catch (Exception e)
        {
            Log.Warning("[NuvaroSDK] shutdown of the old bridge failed: " + e.Message);
        }
    }
}
