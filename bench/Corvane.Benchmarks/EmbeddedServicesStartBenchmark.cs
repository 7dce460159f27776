using System.Net.Security;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using HostServices;

namespace Corvane.Benchmarks;

/// <summary>
/// What the embedded host services add to the game's start: starting the server on a free loopback port until its
/// health endpoint answers over the pinned certificate, then stopping it. On a data folder that already holds its
/// certificate and database (every start after the first), and on a fresh one (the first start, which also makes the
/// certificate and the schema). The baseline is the same TLS health request to a server that is already running.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class EmbeddedServicesStartBenchmark
{
    private string warmFolder = string.Empty;
    private HostServer running = null!;

    [GlobalSetup]
    public void Setup()
    {
        warmFolder = Directory.CreateTempSubdirectory("corvane-start-bench-").FullName;
        running = HostServer.StartAsync(new HostServerOptions { DataDirectory = Directory.CreateTempSubdirectory("corvane-start-bench-running-").FullName }).GetAwaiter().GetResult();
        StartProbeStop(warmFolder);
    }

    [Benchmark(Baseline = true)]
    public bool HealthOfRunningServer() => Probe(running.BaseUrl, running.Pin);

    [Benchmark]
    public bool StartOnExistingFolder() => StartProbeStop(warmFolder);

    [Benchmark]
    public bool StartOnFreshFolder() => StartProbeStop(Directory.CreateTempSubdirectory("corvane-start-bench-fresh-").FullName);

    [GlobalCleanup]
    public void Cleanup() => running.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static bool StartProbeStop(string folder)
    {
        var server = HostServer.StartAsync(new HostServerOptions { DataDirectory = folder }).GetAwaiter().GetResult();
        try
        {
            if (!Probe(server.BaseUrl, server.Pin)) throw new InvalidOperationException("The started server did not answer its health endpoint.");
            return true;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>A new client each time, so every probe pays the TLS handshake as the game's first request does.</summary>
    private static bool Probe(Uri baseUrl, string pin)
    {
        using var client = new HttpClient(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == pin,
            },
        })
        { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(10) };
        using var response = client.GetAsync("health").GetAwaiter().GetResult();
        return response.IsSuccessStatusCode;
    }
}
