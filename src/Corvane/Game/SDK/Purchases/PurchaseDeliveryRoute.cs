namespace NuvaroSDK.Host;

/// <summary>What the purchase flow does with one verified transaction.</summary>
public enum PurchaseDeliveryRoute
{
    AlreadyDelivered = 0,
    Deliver = 1,
    AwaitingOwner = 2,
    InvalidAuthority = 3,
    ConflictingTransaction = 4,
}
