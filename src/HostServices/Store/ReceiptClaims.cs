namespace HostServices.Store;

/// <summary>What a payment receipt vouches for: which transaction of which order, for whom, what and at what price.</summary>
public sealed record ReceiptClaims(string TransactionKey, string OrderId, string AccountId, string ProductId, string PriceUsd, int CatalogRevision, long IssuedMs);
