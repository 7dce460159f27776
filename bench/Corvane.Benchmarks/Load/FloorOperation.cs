namespace Corvane.Benchmarks.Load;

/// <summary>The floor's one request: a fixed answer, checked for its status only.</summary>
internal sealed class FloorOperation : LoadOperation
{
    public override string Name => "floor";

    public override async Task RunAsync(LoadClient client, LoadRun run, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "floor");
        var answer = await client.SendAsync(request, measured: true, cancel).ConfigureAwait(false);
        if (answer.Status != 200) run.Fail(client, Name, $"answered {answer.Status}");
    }
}
