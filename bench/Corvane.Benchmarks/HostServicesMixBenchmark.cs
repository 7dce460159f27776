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
/// uploading their snapshots, with a single node's metrics scraped every second, for a fixed time (60 s, or CORVANE_LOAD_SECONDS; a few seconds in any other job such as
/// the dry one). The columns give requests per second, p50 and p99 of single requests and the errors; afterwards the server's tables are checked (every grant recorded once
/// and within the codes' limits, every purchase paid, verified and finished once, every snapshot at the version of its
/// uploads and holding its grants), and any error or failed check fails the benchmark. Once on SQLite, once on
/// PostgreSQL with one node, and once with three nodes on PostgreSQL behind HAProxy (<see cref="BalancedNodes"/>). Each
/// run is preceded by its floor, for as long and with as many clients: a minimal ASP.NET Core app answering a fixed
/// JSON body over the same TLS (and, for the three nodes, through the same balancer), with /health probed as well, so
/// the run's figures can be read against what the machine gave at that moment.
/// </summary>
[Config(typeof(MixConfig))]
public class HostServicesMixBenchmark
{
    public const int CLIENTS = 200;

    private readonly LoadOperation[] mix = { new RedeemOperation(), new BuyOperation(), new UploadOperation() };
    private LoadClient[] clients = Array.Empty<LoadClient>();
    private HostServer? server;
    private BalancedNodes? balanced;
    private FloorServer? floor;
    private Uri floorUrl = null!;
    private Uri baseUrl = null!;
    private Uri? metricsUrl;
    private string pin = string.Empty;
    private HostDatabase? store;
    private GiftCodeStore? giftCodes;
    private string folder = string.Empty;
    private string? database;
    private TimeSpan duration;
    private LoadCodes? codes;
    private int runs;

    /// <summary>Where the run goes: one node on SQLite, one on PostgreSQL, or three on PostgreSQL behind the balancer.</summary>
    public enum Deployment { Sqlite, Postgres, ThreeNodes }

    [Params(Deployment.Sqlite, Deployment.Postgres, Deployment.ThreeNodes)]
    public Deployment Store { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        LoadFigures.Clear(LoadSettings.Job, Store.ToString());
        duration = LoadSettings.Duration();
        folder = Directory.CreateTempSubdirectory("corvane-mix-bench-").FullName;
        var rewardCatalog = LoadStore.WriteRewardCatalog(Directory.CreateTempSubdirectory("corvane-mix-bench-catalog-").FullName);
        string? connectionString = null;
        if (Store != Deployment.Sqlite) (database, connectionString) = LoadPostgres.CreateDatabase();
        if (Store == Deployment.ThreeNodes) StartBalanced(rewardCatalog, connectionString!);
        else StartOne(rewardCatalog, connectionString);
        File.Delete(rewardCatalog);
        Directory.Delete(Path.GetDirectoryName(rewardCatalog)!);
        clients = new LoadClient[CLIENTS];
        for (var i = 0; i < CLIENTS; i++) clients[i] = new LoadClient(i, baseUrl, pin);
        // Every connection is opened (its TLS handshake done) and every account signed up before anything is measured.
        var signUps = new Task[CLIENTS];
        var signUpStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < CLIENTS; i++) signUps[i] = clients[i].SignUpAsync(new HostServerOptions { DataDirectory = folder }.TermsVersion);
        if (!Task.WaitAll(signUps, TimeSpan.FromSeconds(120))) throw new TimeoutException("The load clients did not sign up within 120 s.");
        // Account creation is password work by design, so it stays out of the mixed figures and is reported apart.
        Console.WriteLine($"// Sign-ups before the run: {CLIENTS} accounts made (at {HostServerOptions.MINIMUM_PASSWORD_ITERATIONS} rounds) and their terms accepted in "
            + $"{System.Diagnostics.Stopwatch.GetElapsedTime(signUpStart).TotalSeconds:0.00} s, connections opened included.");
        Console.WriteLine($"// Load run: {CLIENTS} clients on {Store} for {duration.TotalSeconds:0} s (job {LoadSettings.Job}).");
    }

    [IterationSetup]
    public void CreateCodes() => codes = LoadCodes.Create(giftCodes!, CLIENTS, ++runs);

    [Benchmark]
    public long Mix()
    {
        var floorFigures = RunFloor();
        foreach (var client in clients) client.Latencies.Clear();
        var run = new LoadRun(clients, mix, codes!, duration);
        using var probe = new HealthProbe(baseUrl, pin);
        // The one node's figures are gathered as a production node gathers them, and scraped during the run.
        using var scraper = metricsUrl is { } metrics ? new HealthProbe(metrics, pin, "metrics", TimeSpan.FromSeconds(1)) : null;
        probe.Start();
        scraper?.Start();
        run.Execute();
        var health = probe.Finish();
        var scrapes = scraper?.Finish();
        var problems = LoadLedgerCheck.Run(store!, clients, codes!);
        var latencies = new List<double>(clients.Length * clients[0].Latencies.Count);
        foreach (var client in clients) latencies.AddRange(client.Latencies);
        latencies.Sort();
        var figures = new LoadFigures(latencies.Count, run.Elapsed.TotalSeconds, LoadFigures.Percentile(latencies, 0.50), LoadFigures.Percentile(latencies, 0.99), run.ErrorCount + problems.Count);
        figures.Write(LoadSettings.Job, Store.ToString());
        Console.WriteLine(Describe(run, figures, problems));
        Console.WriteLine($"// /health during the run: {health.Probes} probes, p99 {health.P99Ms:0.0} ms, slowest {health.SlowestMs:0.0} ms, {health.Failures} failed");
        Console.WriteLine($"// Against the floor: p99 {figures.P99Ms / Math.Max(floorFigures.P99Ms, 0.001):0.0} x the floor's, /health p99 {health.P99Ms / Math.Max(floorFigures.HealthP99Ms, 0.001):0.0} x the floor's, "
            + $"{figures.RequestsPerSecond / Math.Max(floorFigures.RequestsPerSecond, 0.001):0.00} x its requests per second");
        if (scrapes is { } scraped) Console.WriteLine($"// /metrics during the run: {scraped.Probes} scrapes, slowest {scraped.SlowestMs:0.0} ms, {scraped.Failures} failed");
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
        floor?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        balanced?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (server == null) store?.Dispose();
        if (database != null) LoadPostgres.DropDatabase(database);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void StartOne(string rewardCatalog, string? connectionString)
    {
        var provider = Store == Deployment.Sqlite ? DatabaseProvider.Sqlite : DatabaseProvider.Postgres;
        // Sign-in is not what this measures: accounts get the lowest password cost, so making 200 of them is quick.
        server = HostServer.StartAsync(new HostServerOptions
        {
            DataDirectory = folder,
            DatabaseProvider = provider,
            ConnectionString = connectionString,
            PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS,
            // Every client of the run is on loopback, so per-address limits would stop the load itself.
            Throttle = HostThrottleOptions.None,
            RewardCatalogPath = rewardCatalog,
            MetricsUrl = "https://127.0.0.1:0",
        }).GetAwaiter().GetResult();
        metricsUrl = server.MetricsUrl;
        LoadStore.Publish(folder, provider, connectionString);
        (baseUrl, pin, store, giftCodes) = (server.BaseUrl, server.Pin, server.Context.Database, server.Context.GiftCodes);
        // The floor serves the server's own certificate, from its data folder.
        floor = FloorServer.StartAsync(HostServices.ServerCertificate.LoadOrCreate(folder)).GetAwaiter().GetResult();
        floorUrl = floor.BaseUrl;
    }

    private void StartBalanced(string rewardCatalog, string connectionString)
    {
        var settings = Path.Combine(Path.GetDirectoryName(rewardCatalog)!, "load-settings.json");
        // The three nodes share this machine's cores and one database: together they work on as many requests at once
        // as the one node does, so the database is not asked for three times the transactions it can serve.
        var concurrency = Math.Max(4, new HostServerOptions { DataDirectory = folder }.Concurrency / 3);
        File.WriteAllText(settings, "{\"PasswordIterations\":" + HostServerOptions.MINIMUM_PASSWORD_ITERATIONS + ",\"RequestConcurrency\":" + concurrency + "}");
        string[] nodeArgs =
        [
            "--reward-catalog", rewardCatalog, "--settings", settings,
            "--free-failures-per-name", "off", "--free-failures-per-address", "off", "--account-creation-burst", "off", "--guest-creation-burst", "off",
        ];
        var floorPort = BalancedNodes.FreePort();
        balanced = BalancedNodes.StartAsync(Path.Combine(folder, "nodes"), connectionString, 3, nodeArgs, floorPort).GetAwaiter().GetResult();
        File.Delete(settings);
        LoadStore.Publish(balanced.DataFolderOf(0), DatabaseProvider.Postgres, connectionString);
        (baseUrl, pin) = (balanced.BaseUrl, balanced.Pin);
        store = HostDatabase.Create(new HostServerOptions { DataDirectory = folder, DatabaseProvider = DatabaseProvider.Postgres, ConnectionString = connectionString });
        giftCodes = new GiftCodeStore(store, TimeProvider.System);
        using var pair = System.Security.Cryptography.X509Certificates.X509Certificate2.CreateFromPem(File.ReadAllText(balanced.CertificatePath), File.ReadAllText(balanced.KeyPath));
        var certificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(pair.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pkcs12), password: null);
        floor = FloorServer.StartAsync(certificate, floorPort).GetAwaiter().GetResult();
        floorUrl = balanced.FloorUrl!;
    }

    /// <summary>The floor's run: as many clients for as long, each on a connection of its own opened before the measuring.</summary>
    private (double RequestsPerSecond, double P50Ms, double P99Ms, int Errors, double HealthP99Ms, double HealthSlowestMs) RunFloor()
    {
        var floorClients = new LoadClient[CLIENTS];
        for (var i = 0; i < CLIENTS; i++) floorClients[i] = new LoadClient(i, floorUrl, pin);
        try
        {
            var opened = floorClients.Select(async c =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "floor");
                var answer = await c.SendAsync(request, measured: false, CancellationToken.None).ConfigureAwait(false);
                if (answer.Status != 200) throw new InvalidOperationException($"The floor answered {answer.Status}.");
            }).ToArray();
            if (!Task.WaitAll(opened, TimeSpan.FromSeconds(60))) throw new TimeoutException("The floor's clients did not connect within 60 s.");
            var run = new LoadRun(floorClients, new LoadOperation[] { new FloorOperation() }, codes!, duration);
            using var probe = new HealthProbe(floorUrl, pin);
            probe.Start();
            run.Execute();
            var health = probe.Finish();
            var latencies = floorClients.SelectMany(c => c.Latencies).Order().ToList();
            var result = (latencies.Count / run.Elapsed.TotalSeconds, LoadFigures.Percentile(latencies, 0.50), LoadFigures.Percentile(latencies, 0.99), run.ErrorCount, health.P99Ms, health.SlowestMs);
            Console.WriteLine($"// Floor on {Store}: {latencies.Count} requests = {result.Item1:0}/s, p50 {result.Item2:0.0} ms, p99 {result.Item3:0.0} ms, {run.ErrorCount} failed; "
                + $"/health p99 {health.P99Ms:0.0} ms, slowest {health.SlowestMs:0.0} ms");
            if (run.ErrorCount > 0) throw new InvalidOperationException($"The floor had {run.ErrorCount} failed request(s): {string.Join("; ", run.ErrorSamples)}");
            return result;
        }
        finally
        {
            foreach (var client in floorClients) client.Dispose();
        }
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
