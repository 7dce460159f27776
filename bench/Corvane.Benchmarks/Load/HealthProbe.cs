namespace Corvane.Benchmarks.Load;

/// <summary>
/// Asks <c>/health</c> over a connection of its own every few milliseconds while a load run goes on, so the run's report
/// shows how long the server takes to say it is alive when it is at its busiest. Given another path and pause, it is a
/// scraper of the metrics, as an operator's would be.
/// </summary>
internal sealed class HealthProbe : IDisposable
{
    private readonly LoadClient client;
    private readonly string path;
    private readonly TimeSpan pause;
    private readonly CancellationTokenSource stop = new();
    private Task? probing;
    private int failures;

    public HealthProbe(Uri baseUrl, string pin, string path = "health", TimeSpan? pause = null)
    {
        client = new LoadClient(-1, baseUrl, pin);
        this.path = path;
        this.pause = pause ?? TimeSpan.FromMilliseconds(20);
    }

    public void Start() => probing = Task.Run(ProbeAsync);

    /// <summary>Ends the probing; answers the number of probes, their p99 and the slowest, in milliseconds, and the failed ones.</summary>
    public (int Probes, double P99Ms, double SlowestMs, int Failures) Finish()
    {
        stop.Cancel();
        probing?.GetAwaiter().GetResult();
        var latencies = client.Latencies.Order().ToList();
        return (latencies.Count, LoadFigures.Percentile(latencies, 0.99), latencies.Count == 0 ? 0 : latencies[^1], failures);
    }

    public void Dispose()
    {
        stop.Dispose();
        client.Dispose();
    }

    private async Task ProbeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, path);
                var answer = await client.SendAsync(request, measured: true, CancellationToken.None).ConfigureAwait(false);
                if (answer.Status != 200) failures++;
                await Task.Delay(pause, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpRequestException)
            {
                failures++;
            }
            catch (TaskCanceledException)
            {
                // The probe's own request timed out: counted, and the next one goes.
                failures++;
            }
        }
    }
}
