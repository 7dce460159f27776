namespace HostServices.Data;

/// <summary>One ledger row with the order it pays for.</summary>
public sealed record StoreTransaction(string TransactionKey, string State, string? Receipt, long CreatedMs, long UpdatedMs, StoreOrder Order);
