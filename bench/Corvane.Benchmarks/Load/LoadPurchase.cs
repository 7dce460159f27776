namespace Corvane.Benchmarks.Load;

/// <summary>
/// A purchase a client has begun and not finished: its client purchase id (the order's idempotency key) and what the
/// server answered so far, so a step left unanswered is repeated rather than a second purchase begun.
/// </summary>
internal sealed class LoadPurchase(string clientPurchaseId)
{
    public string ClientPurchaseId { get; } = clientPurchaseId;

    public string? OrderId { get; set; }

    public string? PriceUsd { get; set; }

    public string? TransactionKey { get; set; }

    public string? Receipt { get; set; }

    /// <summary>Set once the receipt verified (the rewards are granted then); only the finish is left.</summary>
    public bool Verified { get; set; }

    /// <summary>Set when a verification went unanswered: the next try asks for the unfinished transactions instead.</summary>
    public bool VerifyUnanswered { get; set; }
}
