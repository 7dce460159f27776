namespace NuvaroSDK.Host;

/// <summary>The purchase flow's SDK on the game's facade, the bootstrap's readiness and the account data.</summary>
public sealed class FacadePurchaseSdk : IPurchaseSdk
{
    public static readonly FacadePurchaseSdk Instance = new();

    public bool IsReady => NuvaroSdkBootstrap.IsReady;

    public bool IsSignedIn => HostAccountData.IsSignedIn();

    public string CurrentUserId => HostAccountData.CurrentUserId();

    public bool CanUsePayments() => NuvaroSdkLudix.CanUsePayments();

    public bool StartConsumablePurchase(string productId, string clientPurchaseId) => NuvaroSdkLudix.StartConsumablePurchase(productId, clientPurchaseId);

    public void FinishPurchase(string transactionKey, bool localHandled) => NuvaroSdkLudix.FinishPurchase(transactionKey, localHandled);
}
