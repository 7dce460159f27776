namespace NuvaroSDK.Bridge;

/// <summary>Receives the one result of a store catalog request, on any thread.</summary>
public interface ILudixStoreCatalogCallback
{
    void onStoreCatalogResult(string requestId, string resultJson);
}
