using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Corvane.Benchmarks.Load;
using HostServices;
using HostServices.Data;

namespace Corvane.Benchmarks;

/// <summary>
/// The host services under a player-like load on loopback over TLS: 200 clients at once, each with its own account,
/// session and connection, redeeming gift codes, buying a coin pack (order, payment, verification, finish) and
/// uploading their snapshots, with the metrics scraped every second, for a fixed time (60 s, or CORVANE_LOAD_SECONDS; a few seconds in any other job such as
/// the dry one). The columns give requests per second, p50 and p99 of single requests and the errors; afterwards the server's tables are checked (every grant recorded once
/// and within the codes' limits, every purchase paid, verified and finished once, every snapshot at the version of its
/// uploads and holding its grants), and any error or failed check fails the benchmark. Once on SQLite and once on
/// PostgreSQL.
/// </summary>
[Config(typeof(MixConfig))]
public class HostServicesMixBenchmark
{
    public const int CLIENTS = 200;
    private const string PASSWORD = "load-password-123";

    private readonly LoadOperation[] mix = { new RedeemOperation(), new BuyOperation(), new UploadOperation() };
    private LoadClient[] clients = Array.Empty<LoadClient>();
    private HostServer? server;
    private string folder = string.Empty;
    private string? database;
    private TimeSpan duration;
    private LoadCodes? codes;
    private int runs;

    [Params(DatabaseProvider.Sqlite, DatabaseProvider.Postgres)]
    public DatabaseProvider Store { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        LoadFigures.Clear(LoadSettings.Job, Store.ToString());
        duration = LoadSettings.Duration();
        folder = Directory.CreateTempSubdirectory("corvane-mix-bench-").FullName;
        var rewardCatalog = LoadStore.WriteRewardCatalog(Directory.CreateTempSubdirectory("corvane-mix-bench-catalog-").FullName);
        string? connectionString = null;
        if (Store == DatabaseProvider.Postgres) (database, connectionString) = LoadPostgres.CreateDatabase();
        // Sign-in is not what this measures: accounts get the lowest password cost, so making 200 of them is quick.
        server = HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = folder,
            DatabaseProvider = Store,
            ConnectionString = connectionString,
            PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS,
            // Every client of the run is on loopback, so per-address limits would stop the load itself.
            Throttle = HostThrottleOptions.None,
            RewardCatalogPath = rewardCatalog,
            // The figures are gathered as a production node gathers them, and scraped during the run.
            MetricsUrl = "https://127.0.0.1:0",
        }).GetAwaiter().GetResult();
        LoadStore.Publish(folder, Store, connectionString);
        File.Delete(rewardCatalog);
        Directory.Delete(Path.GetDirectoryName(rewardCatalog)!);
        clients = new LoadClient[CLIENTS];
        for (var i = 0; i < CLIENTS; i++) clients[i] = new LoadClient(i, server.BaseUrl, server.Pin);
        // Every connection is opened (its TLS handshake done) and every account signed up before anything is measured.
        var signUps = new Task[CLIENTS];
        for (var i = 0; i < CLIENTS; i++) signUps[i] = SignUpAsync(clients[i], server.Context.Options.TermsVersion);
        if (!Task.WaitAll(signUps, TimeSpan.FromSeconds(120))) throw new TimeoutException("The load clients did not sign up within 120 s.");
        Console.WriteLine($"// Load run: {CLIENTS} clients on {Store} for {duration.TotalSeconds:0} s (job {LoadSettings.Job}).");
    }

    [IterationSetup]
    public void CreateCodes() => codes = LoadCodes.Create(server!.Context.GiftCodes, CLIENTS, ++runs);

    [Benchmark]
    public long Mix()
    {
        foreach (var client in clients) client.Latencies.Clear();
        var run = new LoadRun(clients, mix, codes!, duration);
        using var probe = new HealthProbe(server!.BaseUrl, server.Pin);
        using var scraper = new HealthProbe(server.MetricsUrl!, server.Pin, "metrics", TimeSpan.FromSeconds(1));
        probe.Start();
        scraper.Start();
        run.Execute();
        var health = probe.Finish();
        var scrapes = scraper.Finish();
        var problems = LoadLedgerCheck.Run(server!.Context.Database, clients, codes!);
        var latencies = new List<double>(clients.Length * clients[0].Latencies.Count);
        foreach (var client in clients) latencies.AddRange(client.Latencies);
        latencies.Sort();
        var figures = new LoadFigures(latencies.Count, run.Elapsed.TotalSeconds, LoadFigures.Percentile(latencies, 0.50), LoadFigures.Percentile(latencies, 0.99), run.ErrorCount + problems.Count);
        figures.Write(LoadSettings.Job, Store.ToString());
        Console.WriteLine(Describe(run, figures, problems));
        Console.WriteLine($"// /health during the run: {health.Probes} probes, p99 {health.P99Ms:0.0} ms, slowest {health.SlowestMs:0.0} ms, {health.Failures} failed");
        Console.WriteLine($"// /metrics during the run: {scrapes.Probes} scrapes, slowest {scrapes.SlowestMs:0.0} ms, {scrapes.Failures} failed");
        if (figures.Errors > 0)
        {
            var detail = new StringBuilder();
            foreach (var sample in run.ErrorSamples) detail.Append("\n  ").Append(sample);
            for (var i = 0; i < Math.Min(20, problems.Count); i++) detail.Append("\n  ").Append(problems[i]);
            throw new InvalidOperationException($"The load run on {Store} had {run.ErrorCount} failed request(s) and {problems.Count} failed check(s):{detail}");
        }
        return latencies.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var client in clients) client.Dispose();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (database != null) LoadPostgres.DropDatabase(database);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private static async Task SignUpAsync(LoadClient client, string termsVersion)
    {
        using var create = new HttpRequestMessage(HttpMethod.Post, "v1/accounts")
        {
            Content = new StringContent("{\"name\":\"" + client.Name + "\",\"password\":\"" + PASSWORD + "\"}", Encoding.UTF8, "application/json"),
        };
        var created = await client.SendAsync(create, measured: false, CancellationToken.None).ConfigureAwait(false);
        if (created.Status != 201) throw new InvalidOperationException($"{client.Name} could not sign up: {created.Status} {created.Body}");
        using (var session = System.Text.Json.JsonDocument.Parse(created.Body))
        {
            client.AccountId = session.RootElement.GetProperty("accountId").GetString()!;
            client.Token = session.RootElement.GetProperty("token").GetString()!;
        }
        using var terms = new HttpRequestMessage(HttpMethod.Post, "v1/terms")
        {
            Content = new StringContent("{\"version\":\"" + termsVersion + "\"}", Encoding.UTF8, "application/json"),
        };
        var accepted = await client.SendAsync(terms, measured: false, CancellationToken.None).ConfigureAwait(false);
        if (accepted.Status != 200) throw new InvalidOperationException($"{client.Name} could not accept the terms: {accepted.Status} {accepted.Body}");
    }

    private static string Describe(LoadRun run, LoadFigures figures, List<string> problems)
    {
        var totals = new long[Enum.GetValues<LoadOutcome>().Length];
        foreach (var client in run.Clients)
        {
            for (var i = 0; i < totals.Length; i++) totals[i] += client.Outcomes[i];
        }
        var text = new StringBuilder();
        text.Append($"// Load run: {figures.Requests} requests in {figures.Seconds:0.0} s = {figures.RequestsPerSecond:0}/s, p50 {figures.P50Ms:0.0} ms, p99 {figures.P99Ms:0.0} ms, ");
        text.Append($"{run.ErrorCount} failed request(s), {problems.Count} failed check(s)\n// Answers:");
        foreach (var outcome in Enum.GetValues<LoadOutcome>()) text.Append(' ').Append(outcome).Append('=').Append(totals[(int)outcome]);
        text.Append($"\n// Scarce code used up: {run.Codes.TotalLimitSeen}");
        return text.ToString();
    }

    /// <summary>One run per store in one process: no warm-up, since a warm-up would be a second full run.</summary>
    private sealed class MixConfig : ManualConfig
    {
        public MixConfig()
        {
            AddJob(new Job("Mix").WithStrategy(RunStrategy.ColdStart).WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(1)
                .WithInvocationCount(1).WithUnrollFactor(1)
                .WithEnvironmentVariable(new EnvironmentVariable(LoadSettings.JOB_VARIABLE, LoadSettings.MEASURED)));
            AddColumn(new LoadColumn(LoadColumn.Figure.Rate), new LoadColumn(LoadColumn.Figure.P50), new LoadColumn(LoadColumn.Figure.P99), new LoadColumn(LoadColumn.Figure.Errors));
        }
    }
}
