using System.Data.Common;
using System.Diagnostics.Metrics;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace HostServices.Metrics;

/// <summary>
/// The Prometheus scrape endpoint (<c>GET /metrics</c>) on an address of its own: a web host beside the API's, started
/// and stopped with it, that answers nothing else. The API's address never serves it. Until operators have a
/// credential of their own the address must be loopback, so only someone on this machine reads the figures.
/// </summary>
public sealed class MetricsListener(Uri address, X509Certificate2 certificate, MeterProvider meters, ILogger<MetricsListener> log) : IHostedService, IAsyncDisposable
{
    public const string PATH = "/metrics";

    private WebApplication? app;

    /// <summary>The bound address (the real port when 0 was asked for); null until started.</summary>
    public Uri? BaseUrl { get; private set; }

    /// <summary>Why the address cannot serve the metrics, or null.</summary>
    public static string? AddressProblem(string address)
    {
        if (HostServer.PortProblem(address) is { } port) return port;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttps) return $"The metrics listen on https only; got '{address}'.";
        var loopback = url.Host == "localhost" || (IPAddress.TryParse(url.Host, out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback) return $"The metrics address {address} is not a loopback address: the metrics are served on this machine only.";
        return null;
    }

    /// <summary>
    /// Registers the server's own counts, and, when the options give a metrics address, the meter provider that
    /// gathers them with the request figures and the listener that serves them.
    /// </summary>
    public static void Add(IServiceCollection services, HostServerOptions options, X509Certificate2 certificate)
    {
        services.AddMetrics();
        services.AddSingleton<HostMetrics>();
        if (options.MetricsUrl == null) return;
        var address = new Uri(options.MetricsUrl);
        services.AddOpenTelemetry()
            .ConfigureResource(resource => resource.AddService("host-services", serviceVersion: CommandLineSupport.ProgramVersion.Current))
            .WithMetrics(metrics => DropForeignMeters(metrics)
                .AddAspNetCoreInstrumentation()
                .AddMeter(HostMetrics.METER_NAME)
                // Each scrape reads the figures of that moment, so a change shows at once; only this machine can ask that often.
                .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
        services.AddSingleton(provider => new MetricsListener(address, certificate, provider.GetRequiredService<MeterProvider>(), provider.GetRequiredService<ILogger<MetricsListener>>()));
        services.AddHostedService(provider => provider.GetRequiredService<MetricsListener>());
    }

    /// <summary>
    /// A meter is listened to by name in the whole process: the figures of another server in it (the game's, or the
    /// many a test run holds) come from another service provider's meter factory and are dropped.
    /// </summary>
    private static MeterProviderBuilder DropForeignMeters(MeterProviderBuilder metrics)
    {
        ((IDeferredMeterProviderBuilder)metrics).Configure(static (provider, builder) =>
        {
            var own = provider.GetRequiredService<IMeterFactory>();
            builder.AddView(instrument => instrument.Meter.Scope is IMeterFactory factory && factory != own ? MetricStreamConfiguration.Drop : null);
        });
        return metrics;
    }

    /// <summary>
    /// Counts a request that failed on a database error. It sits inside the handler that answers a full database, so
    /// those are counted too; the exception goes on as it was.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var metrics = app.Services.GetRequiredService<HostMetrics>();
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (DbException)
            {
                metrics.DatabaseError();
                throw;
            }
        });
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 0;
            var ip = address.Host == "localhost" ? IPAddress.Loopback : IPAddress.Parse(address.Host);
            kestrel.Listen(ip, address.Port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
            });
        });
        var built = builder.Build();
        built.UseOpenTelemetryPrometheusScrapingEndpoint(meters, predicate: null, path: PATH, configureBranchedPipeline: null, optionsName: null);
        try
        {
            await built.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await built.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        app = built;
        var bound = new Uri(built.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        BaseUrl = new Uri($"https://{address.Host}:{bound.Port}/");
        log.LogInformation("metrics on {Url}", new Uri(BaseUrl, PATH));
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (app != null) await app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (app != null) await app.DisposeAsync().ConfigureAwait(false);
    }
}
