using NuvaroSDK.Bridge;

namespace NuvaroSDK;

/// <summary>
/// The callback of one store catalog request. It stays in the facade's pending list until its result arrives; a result
/// for another request id is ignored, and the result reaches <see cref="completed"/> on the main thread.
/// </summary>
public sealed class StoreCatalogProxy : ILudixStoreCatalogCallback
{
    private readonly Action<string>? completed;

    public StoreCatalogProxy(string requestId, Action<string>? completed)
    {
        RequestId = requestId;
        this.completed = completed;
    }

    public string RequestId { get; }

    public void onStoreCatalogResult(string requestId, string resultJson)
    {
        if (!string.Equals(requestId, RequestId, StringComparison.Ordinal)) return;
        NuvaroSdkLudix.RemovePendingStoreCatalog(this);
        var result = string.IsNullOrEmpty(resultJson) ? "{}" : resultJson;
        var callback = completed;
        LudixMainThreadDispatcher.Enqueue(() => callback?.Invoke(result));
    }
}
