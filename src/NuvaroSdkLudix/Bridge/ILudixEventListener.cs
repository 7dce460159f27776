namespace NuvaroSDK.Bridge;

/// <summary>The bridge's event listener: every SDK event, called on any thread.</summary>
public interface ILudixEventListener
{
    void onLudixEvent(string eventName, string payloadJson);
}
