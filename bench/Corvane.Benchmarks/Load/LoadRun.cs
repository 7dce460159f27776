using System.Collections.Concurrent;
using System.Diagnostics;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Every client running the mix at once until the run's duration is over, then settling what it left open. The run is
/// bounded twice: each request has its own time-out, and a hard stop cancels whatever is still going a grace period
/// after the end; a run that still does not return is abandoned with an exception.
/// </summary>
internal sealed class LoadRun
{
    /// <summary>How long after the duration the hard stop cancels every request still in flight.</summary>
    public static readonly TimeSpan GRACE = TimeSpan.FromSeconds(30);

    private const int SAMPLE_LIMIT = 20;

    private readonly IReadOnlyList<LoadClient> clients;
    private readonly IReadOnlyList<LoadOperation> mix;
    private readonly TimeSpan duration;
    private readonly ConcurrentQueue<string> samples = new();
    private int errors;

    public LoadRun(IReadOnlyList<LoadClient> clients, IReadOnlyList<LoadOperation> mix, LoadCodes codes, TimeSpan duration)
    {
        this.clients = clients;
        this.mix = mix;
        this.duration = duration;
        Codes = codes;
    }

    public LoadCodes Codes { get; }

    public IReadOnlyList<LoadClient> Clients => clients;

    public int ErrorCount => Volatile.Read(ref errors);

    /// <summary>The first few errors, each naming its client and operation.</summary>
    public IReadOnlyCollection<string> ErrorSamples => samples;

    /// <summary>From the first request to the last answer, settling included.</summary>
    public TimeSpan Elapsed { get; private set; }

    public void Fail(LoadClient client, string operation, string problem)
    {
        client.Errors++;
        if (Interlocked.Increment(ref errors) <= SAMPLE_LIMIT) samples.Enqueue($"{client.Name} {operation}: {problem}");
    }

    public void Execute()
    {
        using var hardStop = new CancellationTokenSource(duration + GRACE);
        var started = Stopwatch.GetTimestamp();
        var deadline = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var tasks = new Task[clients.Count];
        for (var i = 0; i < clients.Count; i++)
        {
            var client = clients[i];
            tasks[i] = Task.Run(() => PlayAsync(client, deadline, hardStop.Token));
        }
        if (!Task.WaitAll(tasks, duration + GRACE + TimeSpan.FromSeconds(15)))
        {
            throw new TimeoutException($"The load run did not end within {(duration + GRACE).TotalSeconds:0} s of its start and was abandoned.");
        }
        Elapsed = Stopwatch.GetElapsedTime(started);
    }

    private async Task PlayAsync(LoadClient client, long deadline, CancellationToken cancel)
    {
        // Each client starts at its own place in the mix, so every operation is in flight from the first moment.
        var next = client.Index;
        while (Stopwatch.GetTimestamp() < deadline && !cancel.IsCancellationRequested)
        {
            var operation = mix[next++ % mix.Count];
            await StepAsync(client, operation, operation.RunAsync, cancel).ConfigureAwait(false);
        }
        foreach (var operation in mix)
        {
            if (cancel.IsCancellationRequested) break;
            await StepAsync(client, operation, operation.SettleAsync, cancel).ConfigureAwait(false);
        }
    }

    private async Task StepAsync(LoadClient client, LoadOperation operation, Func<LoadClient, LoadRun, CancellationToken, Task> step, CancellationToken cancel)
    {
        try
        {
            await step(client, this, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or System.Text.Json.JsonException or InvalidOperationException
            or KeyNotFoundException or FormatException)
        {
            // A time-out surfaces as a cancellation; the hard stop as one too, and both are errors of the run.
            Fail(client, operation.Name, e.GetType().Name + ": " + e.Message + (e.InnerException is { } inner ? " (" + inner.Message + ")" : string.Empty));
        }
    }
}
