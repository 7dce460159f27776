namespace Corvane.Benchmarks.Load;

/// <summary>The answers a load run counts, each one an expected answer (an unexpected one is an error instead).</summary>
internal enum LoadOutcome
{
    Redeemed,
    Replayed,
    AlreadyUsed,
    LimitReached,
    Uploaded,
    SnapshotRead,
    Purchased,
    SignedIn,
}
