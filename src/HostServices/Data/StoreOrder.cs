namespace HostServices.Data;

/// <summary>An order as the server made it: the product of one catalog revision at that revision's price and rewards.</summary>
public sealed record StoreOrder(string OrderId, string AccountId, string ClientPurchaseId, string ProductId, string SlotId, string Title, string PriceUsd, int CatalogRevision, string RewardJson, long CreatedMs);
