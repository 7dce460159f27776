namespace HostServices.Store;

/// <summary>
/// One slot of a published catalog as the server sells it: the product, the price the server charges, and the rewards
/// an order of it grants (a compact JSON array of {"itemId", "amount"} with canonical item ids).
/// </summary>
public sealed record StoreOffer(string SlotId, string ProductId, string Title, string PriceUsd, bool Enabled, long? StartMs, long? EndMs, string RewardJson)
{
    /// <summary>Enabled and inside its sales window (the end is exclusive).</summary>
    public bool IsOnSale(long nowMs) => Enabled && (StartMs == null || StartMs <= nowMs) && (EndMs == null || nowMs < EndMs);
}
