using System.Diagnostics;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using HostServices;

namespace Corvane.Benchmarks;

/// <summary>
/// The host services under load on loopback over TLS: one operation is a round of 200 concurrent clients (each with its
/// own connection) that each make one request, health (the baseline) or a sign-in with the real password cost. The
/// columns give requests per second and the 99th percentile of single requests over every measured round. Every
/// request has a time-out and the number of rounds is fixed, so the run always ends; the server stops in the clean-up.
/// </summary>
[Config(typeof(LoadConfig))]
public class HostServicesLoadBenchmark
{
    public const int CLIENTS = 200;

    /// <summary>Health requests each client makes one after another in a round (one alone is too short to time).</summary>
    public const int HEALTH_REQUESTS = 20;
    private const string PASSWORD = "bench-password-123";

    private readonly List<double> latenciesMs = new();
    private HostServer server = null!;
    private HttpClient[] clients = Array.Empty<HttpClient>();
    private string folder = string.Empty;
    private byte[] signIn = Array.Empty<byte>();
    private bool measuring;
    private string method = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("corvane-load-bench-").FullName;
        // The shipped limits' statements run for every sign-in, so the run measures what they cost; but each attempt holds
        // a counted turn until its password is checked, and every client here signs in to one name from one address at
        // once, so the free failures are raised above the clients in flight and no right password waits.
        var throttle = new HostThrottleOptions { FreeFailuresPerName = 2 * CLIENTS, FreeFailuresPerAddress = 2 * CLIENTS };
        server = HostServer.StartAsync(new HostServerOptions { DataDirectory = folder, Throttle = throttle }).GetAwaiter().GetResult();
        clients = new HttpClient[CLIENTS];
        for (var i = 0; i < CLIENTS; i++) clients[i] = Client(server.BaseUrl, server.Pin);
        var created = clients[0].PostAsync("v1/accounts", Json("{\"name\":\"bench\",\"password\":\"" + PASSWORD + "\"}")).GetAwaiter().GetResult();
        if ((int)created.StatusCode != 201) throw new InvalidOperationException("The benchmark account could not be created: " + created.StatusCode);
        signIn = Encoding.UTF8.GetBytes("{\"name\":\"bench\",\"password\":\"" + PASSWORD + "\"}");
        // Every connection is opened (and its TLS handshake done) before anything is measured.
        Round("setup", c => c.GetAsync("health"), 1);
    }

    [IterationSetup]
    public void BeginIteration() => measuring = true;

    [Benchmark(Baseline = true, OperationsPerInvoke = CLIENTS * HEALTH_REQUESTS)]
    public void Health() => Round(nameof(Health), c => c.GetAsync("health"), HEALTH_REQUESTS);

    [Benchmark(OperationsPerInvoke = CLIENTS)]
    public void SignIn() => Round(nameof(SignIn), c => c.PostAsync("v1/sessions", new ByteArrayContent(signIn) { Headers = { ContentType = new("application/json") } }), 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Written whole at the end, so a run that did not finish leaves no file that looks like its own.
        LatencyFile.Write(method, latenciesMs);
        foreach (var client in clients) client.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void Round(string name, Func<HttpClient, Task<HttpResponseMessage>> request, int perClient)
    {
        method = name;
        var tasks = new Task<double[]>[CLIENTS];
        for (var i = 0; i < CLIENTS; i++)
        {
            var client = clients[i];
            tasks[i] = Task.Run(async () =>
            {
                var times = new double[perClient];
                for (var r = 0; r < perClient; r++)
                {
                    var started = Stopwatch.GetTimestamp();
                    using var response = await request(client).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode) throw new InvalidOperationException("A request failed: " + response.StatusCode);
                    times[r] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                }
                return times;
            });
        }
        if (!Task.WaitAll(tasks, TimeSpan.FromSeconds(120))) throw new TimeoutException("A round did not finish within 120 s.");
        if (!measuring) return;
        foreach (var task in tasks) latenciesMs.AddRange(task.Result);
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    private static HttpClient Client(Uri baseUrl, string pin) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1,
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == pin,
        },
    })
    { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>Requests per second and the p99 of single requests next to the default columns.</summary>
    private sealed class LoadConfig : ManualConfig
    {
        public LoadConfig()
        {
            AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(1).WithIterationCount(5).WithInvocationCount(1).WithUnrollFactor(1)
                .WithEnvironmentVariable(new EnvironmentVariable(LatencyFile.JOB_VARIABLE, "measured")));
            AddColumn(new LoadColumn("Requests/s", LoadColumn.Kind.Rate));
            AddColumn(new LoadColumn("p99 request", LoadColumn.Kind.P99));
        }
    }

    /// <summary>Per-request latencies, passed from the benchmark's process to the columns through a file.</summary>
    internal static class LatencyFile
    {
        /// <summary>Names the job in its process, so two jobs of one run (measured and dry) keep their latencies apart.</summary>
        public const string JOB_VARIABLE = "CORVANE_LOAD_BENCH_JOB";

        public static string PathOf(string job, string method) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvane-load-bench", job + "-" + method + ".txt");

        public static void Write(string method, List<double> values)
        {
            if (values.Count == 0) return;
            var path = PathOf(Environment.GetEnvironmentVariable(JOB_VARIABLE) ?? "other", method);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllLines(path, values.Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        }

        public static double? P99(string job, string method)
        {
            var path = PathOf(job, method);
            if (!File.Exists(path)) return null;
            var values = File.ReadAllLines(path).Select(l => double.Parse(l, System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();
            return values.Length == 0 ? null : values[Math.Min(values.Length - 1, (int)Math.Ceiling(values.Length * 0.99) - 1)];
        }
    }

    private sealed class LoadColumn(string name, LoadColumn.Kind kind) : IColumn
    {
        public enum Kind
        {
            Rate,
            P99,
        }

        public string Id => "HostServicesLoad." + kind;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => (int)kind;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => kind == Kind.Rate ? "Requests completed per second by 200 concurrent clients (health: 20 in a row each per round; sign-in: one each)" : "99th percentile of single request latency over the warm-up and measured rounds";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            if (kind == Kind.P99)
            {
                var job = benchmarkCase.Job.Environment.EnvironmentVariables?.FirstOrDefault(v => v.Key == LatencyFile.JOB_VARIABLE)?.Value ?? "other";
                var p99 = LatencyFile.P99(job, benchmarkCase.Descriptor.WorkloadMethod.Name);
                return p99 == null ? "-" : p99.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms";
            }
            var stats = summary[benchmarkCase]?.ResultStatistics;
            return stats == null || stats.Mean <= 0 ? "-" : (1e9 / stats.Mean).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
