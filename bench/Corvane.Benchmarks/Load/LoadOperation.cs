namespace Corvane.Benchmarks.Load;

/// <summary>
/// One kind of request a client makes in the mix. An answer the operation did not expect is reported through
/// <see cref="LoadRun.Fail"/>; a request that throws (time-out, lost connection) is reported by the run.
/// </summary>
internal abstract class LoadOperation
{
    public abstract string Name { get; }

    public abstract Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel);

    /// <summary>
    /// After the client's last round: brings what the client left open (an unanswered request, progress not yet in
    /// its snapshot) to an end, so the tables can be checked exactly. Runs in the mix's order.
    /// </summary>
    public virtual Task SettleAsync(LoadClient client, LoadRun run, CancellationToken cancel) => Task.CompletedTask;
}
