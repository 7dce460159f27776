namespace NuvaroSDK.Host;

/// <summary>What the purchase flow asks of the host SDK and of the online start: readiness, the account, payments.</summary>
public interface IPurchaseSdk
{
    /// <summary>The bootstrap reported ready.</summary>
    bool IsReady { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in account's id, "" when nobody is signed in.</summary>
    string CurrentUserId { get; }

    bool CanUsePayments();

    /// <summary>False when the SDK did not start the purchase; an exception is a failure too.</summary>
    bool StartConsumablePurchase(string productId, string clientPurchaseId);

    /// <summary>Tells the SDK whether the game handled the verified transaction.</summary>
    void FinishPurchase(string transactionKey, bool localHandled);
}
