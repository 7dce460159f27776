using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// Several standalone server processes on one PostgreSQL database behind HAProxy on loopback, as an operator runs them
/// for many players. The balancer ends the players' TLS with the certificate the game pins and opens TLS of its own to
/// the nodes: the nodes listen on https only, and the hop stays private when the nodes are on other machines. It
/// checks each node's /health, sends X-Forwarded-For (which the nodes trust from it alone), and keeps counts per node
/// (read from its statistics socket) of the requests it gave each node and of those the node never answered, so a
/// run can tell which requests a killed node took down with it.
/// </summary>
internal sealed class BalancedNodes : IAsyncDisposable
{
    public const string HAPROXY = "haproxy";

    private static readonly TimeSpan startLimit = TimeSpan.FromSeconds(60);

    private readonly string folder;
    private readonly string connectionString;
    private readonly IReadOnlyList<string> nodeArgs;
    private readonly Node[] nodes;
    private readonly int? floorPort;
    private Process? balancer;

    private BalancedNodes(string folder, string connectionString, IReadOnlyList<string> nodeArgs, int count, int? floorPort)
    {
        this.floorPort = floorPort;
        FloorBalancerPort = floorPort == null ? null : FreePort();
        this.folder = folder;
        this.connectionString = connectionString;
        this.nodeArgs = nodeArgs;
        nodes = new Node[count];
        for (var i = 0; i < count; i++) nodes[i] = new Node("node" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), FreePort());
        BalancerPort = FreePort();
        CertificatePath = Path.Combine(folder, "balancer.crt");
        KeyPath = Path.Combine(folder, "balancer.key");
    }

    /// <summary>The address players use: the balancer's.</summary>
    public Uri BaseUrl => new($"https://127.0.0.1:{BalancerPort}/");

    /// <summary>The pin of the one certificate the balancer and every node serve.</summary>
    public string Pin { get; private set; } = string.Empty;

    public int BalancerPort { get; }

    /// <summary>The balancer's address for the floor app, when it was given one: the same TLS and the same proxy.</summary>
    public Uri? FloorUrl => FloorBalancerPort is { } port ? new Uri($"https://127.0.0.1:{port}/") : null;

    private int? FloorBalancerPort { get; }

    public string CertificatePath { get; }

    public string KeyPath { get; }

    public int Count => nodes.Length;

    /// <summary>A data folder of a node, for the operator command line (the database is the shared one).</summary>
    public string DataFolderOf(int node) => Path.Combine(folder, nodes[node].Name);

    /// <summary>
    /// The balancer's counts for each node so far: the requests it gave the node, and those the node never answered
    /// (it went away while they were on their way to it or being worked on).
    /// </summary>
    public async Task<IReadOnlyDictionary<string, (long Sent, long Unanswered)>> CountsAsync()
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await socket.ConnectAsync(new UnixDomainSocketEndPoint(StatsSocket)).ConfigureAwait(false);
        await socket.SendAsync("show stat\n"u8.ToArray(), SocketFlags.None).ConfigureAwait(false);
        using var stream = new NetworkStream(socket, ownsSocket: false);
        using var reader = new StreamReader(stream);
        var text = await reader.ReadToEndAsync().ConfigureAwait(false);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var header = lines[0].TrimStart('#', ' ').Split(',');
        int Column(string name) => Array.IndexOf(header, name) is var i and >= 0 ? i : throw new InvalidOperationException($"HAProxy's statistics have no {name}.");
        var (proxy, server, sessions, redispatched) = (Column("pxname"), Column("svname"), Column("stot"), Column("wredis"));
        var answers = new[] { "hrsp_1xx", "hrsp_2xx", "hrsp_3xx", "hrsp_4xx", "hrsp_5xx", "hrsp_other" }.Select(Column).ToArray();
        var counts = new Dictionary<string, (long Sent, long Unanswered)>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split(',');
            if (fields[proxy] != "nodes" || !fields[server].StartsWith("node", StringComparison.Ordinal)) continue;
            static long Number(string field) => field.Length == 0 ? 0 : long.Parse(field, System.Globalization.CultureInfo.InvariantCulture);
            // A request sent on to another node after this one refused its connection is not this node's to answer.
            var sent = Number(fields[sessions]) - Number(fields[redispatched]);
            counts[fields[server]] = (sent, sent - answers.Sum(a => Number(fields[a])));
        }
        return counts;
    }

    private string StatsSocket => Path.Combine(folder, "haproxy.sock");

    /// <summary>
    /// Starts <paramref name="count"/> nodes on the database (the first alone, so the schema is made once) and the
    /// balancer in front of them, and answers once the balancer serves /health. <paramref name="nodeArgs"/> go to each
    /// node's command line after the ones given here.
    /// </summary>
    /// <remarks>
    /// With <paramref name="floorPort"/> the balancer also forwards a port of its own to that loopback port, where the
    /// caller starts its floor app with <see cref="CertificatePath"/>'s pair (after this answers; it is not checked).
    /// </remarks>
    public static async Task<BalancedNodes> StartAsync(string folder, string connectionString, int count, IReadOnlyList<string> nodeArgs, int? floorPort = null)
    {
        Directory.CreateDirectory(folder);
        var rig = new BalancedNodes(folder, connectionString, nodeArgs, count, floorPort);
        try
        {
            rig.WriteCertificate();
            await rig.StartNodeAsync(0).ConfigureAwait(false);
            var others = new List<Task>();
            for (var i = 1; i < count; i++) others.Add(rig.StartNodeAsync(i));
            await Task.WhenAll(others).ConfigureAwait(false);
            await rig.StartBalancerAsync().ConfigureAwait(false);
            return rig;
        }
        catch
        {
            await rig.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Ends the node's process with SIGKILL: no shutdown, no answer to what it was working on.</summary>
    public void Kill(int node)
    {
        var process = nodes[node].Process ?? throw new InvalidOperationException($"{nodes[node].Name} is not running.");
        process.Kill();
        process.WaitForExit();
        process.Dispose();
        nodes[node].Process = null;
    }

    /// <summary>Starts a killed node again on its port and folder; the balancer takes it back once its health checks pass.</summary>
    public Task RestartAsync(int node) => StartNodeAsync(node);

    /// <summary>The balancer's name for a node, as its counts give it.</summary>
    public string NameOf(int node) => nodes[node].Name;

    public async ValueTask DisposeAsync()
    {
        foreach (var process in new[] { balancer }.Concat(nodes.Select(n => n.Process)))
        {
            if (process == null) continue;
            try
            {
                if (!process.HasExited) process.Kill();
                await process.WaitForExitAsync().ConfigureAwait(false);
            }
            catch (InvalidOperationException)
            {
                // Never started, or already gone.
            }
            process.Dispose();
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void WriteCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=host services balancer", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var certificatePem = certificate.ExportCertificatePem();
        var keyPem = key.ExportPkcs8PrivateKeyPem();
        File.WriteAllText(CertificatePath, certificatePem + "\n");
        File.WriteAllText(KeyPath, keyPem + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Pin = Convert.ToHexStringLower(SHA256.HashData(certificate.RawData));
    }

    private async Task StartNodeAsync(int index)
    {
        var node = nodes[index];
        var data = DataFolderOf(index);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "HostServices.dll"), "--data", data, "--urls", $"https://127.0.0.1:{node.Port}", "--database-provider", "postgres", "--connection-string", connectionString,
            "--certificate", CertificatePath, "--certificate-key", KeyPath, "--trusted-proxies", "127.0.0.1",
        })
        {
            info.ArgumentList.Add(arg);
        }
        foreach (var arg in nodeArgs) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{node.Name} could not be started.");
        node.Process = process;
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Host services listening on", StringComparison.Ordinal) == true) listening.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) errors.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(startLimit)).ConfigureAwait(false);
        if (first != listening.Task)
        {
            throw new InvalidOperationException($"{node.Name} did not start within {startLimit.TotalSeconds:0} s: {string.Join(" | ", errors)}");
        }
    }

    private async Task StartBalancerAsync()
    {
        var config = Path.Combine(folder, "haproxy.cfg");
        var bundle = Path.Combine(folder, "balancer.pem");
        File.WriteAllText(bundle, File.ReadAllText(CertificatePath) + File.ReadAllText(KeyPath));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(bundle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(config, Configuration(bundle));
        var info = new ProcessStartInfo(HAPROXY)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-db", "-f", config }) info.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("HAProxy could not be started.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("HAProxy is not installed (./test.sh installs it with apt-get): " + e.Message, e);
        }
        balancer = process;
        var errors = new ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) errors.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) errors.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var probe = new LoadClient(-1, BaseUrl, Pin);
        var started = Stopwatch.GetTimestamp();
        // Every node is up before the rig is handed over: the balancer answers /health twice for each.
        var answered = 0;
        while (answered < nodes.Length * 2)
        {
            if (process.HasExited) throw new InvalidOperationException($"HAProxy ended with {process.ExitCode}: {string.Join(" | ", errors)}");
            if (Stopwatch.GetElapsedTime(started) > startLimit) throw new TimeoutException($"HAProxy did not serve /health within {startLimit.TotalSeconds:0} s: {string.Join(" | ", errors)}");
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "health");
                answered = (await probe.SendAsync(request, measured: false, CancellationToken.None).ConfigureAwait(false)).Status == 200 ? answered + 1 : 0;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                answered = 0;
            }
            if (answered == 0) await Task.Delay(100).ConfigureAwait(false);
        }
    }

    /// <summary>The balancer's configuration; README's example is this one with the operator's addresses.</summary>
    private string Configuration(string bundle)
    {
        var text = new System.Text.StringBuilder();
        text.Append($$"""
            global
                maxconn 4096
                stats socket {{StatsSocket}} mode 600 level user

            defaults
                mode http
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                # A busy node may take a moment to say it is alive; a killed one refuses the check at once.
                timeout check 2s
                # A connection a node refused carried no request: it is tried again on another node. A request a node
                # received is never sent twice: the player's game repeats it, with its own ids, if it must.
                retries 2
                option redispatch 1

            frontend players
                bind 127.0.0.1:{{BalancerPort}} ssl crt {{bundle}} alpn h2,http/1.1
                # Whatever a player claims to come from is dropped; the nodes get the address the balancer saw.
                http-request del-header X-Forwarded-For
                option forwardfor
                default_backend nodes

            backend nodes
                balance leastconn
                option httpchk GET /health
                http-check expect status 200
                default-server ssl verify required ca-file {{CertificatePath}} check inter 250ms fall 2 rise 2

            """);
        foreach (var node in nodes) text.Append($"    server {node.Name} 127.0.0.1:{node.Port}\n");
        if (floorPort is { } floor)
        {
            text.Append($$"""

                frontend floor
                    bind 127.0.0.1:{{FloorBalancerPort}} ssl crt {{bundle}} alpn h2,http/1.1
                    http-request del-header X-Forwarded-For
                    option forwardfor
                    default_backend floor

                backend floor
                    server floor 127.0.0.1:{{floor}} ssl verify required ca-file {{CertificatePath}}

                """);
        }
        return text.ToString();
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class Node(string name, int port)
    {
        public string Name { get; } = name;

        public int Port { get; } = port;

        public Process? Process { get; set; }
    }
}
