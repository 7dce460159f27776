using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Corvane.Benchmarks;

/// <summary>
/// The floor of a load run: the least an ASP.NET Core app on this machine can do per request, a fixed JSON body for
/// any path, served over the same TLS (Kestrel, HTTP/1.1 and 2, the server's own certificate) as the host services. A
/// run's figures next to the floor's from the same moment show what the server itself adds, on a machine whose speed
/// changes with whatever else it runs.
/// </summary>
internal sealed class FloorServer : IAsyncDisposable
{
    private static readonly byte[] body = "{\"status\":\"ok\",\"floor\":true}"u8.ToArray();

    private readonly WebApplication app;

    private FloorServer(WebApplication app, Uri baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public Uri BaseUrl { get; }

    /// <summary>Starts the floor on a loopback port (0: a free one) with the given certificate.</summary>
    public static async Task<FloorServer> StartAsync(X509Certificate2 certificate, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port, listen =>
            {
                listen.Protocols = HttpProtocols.Http1AndHttp2;
                listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        app.Run(context =>
        {
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = body.Length;
            return context.Response.Body.WriteAsync(body).AsTask();
        });
        await app.StartAsync().ConfigureAwait(false);
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return new FloorServer(app, new Uri($"https://127.0.0.1:{bound.Port}/"));
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync().ConfigureAwait(false);
}
