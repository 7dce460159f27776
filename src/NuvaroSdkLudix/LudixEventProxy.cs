using NuvaroSDK.Bridge;

namespace NuvaroSDK;

/// <summary>
/// The listener handed to the bridge. Events only enqueue; they reach the subscribers on the main thread in arrival
/// order. An event of a bridge the facade has since reset is dropped at the drain, so an old session never speaks into
/// a new one.
/// </summary>
public sealed class LudixEventProxy : ILudixEventListener
{
    private readonly int bridgeEpoch;

    internal LudixEventProxy(int bridgeEpoch) => this.bridgeEpoch = bridgeEpoch;

    public void onLudixEvent(string eventName, string payloadJson)
    {
        var name = eventName ?? string.Empty;
        var payload = payloadJson ?? string.Empty;
        LudixMainThreadDispatcher.Enqueue(() =>
        {
            if (NuvaroSdkLudix.IsCurrentEpoch(bridgeEpoch)) NuvaroSdkLudix.Emit(name, payload);
        });
    }
}
