using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace HostServices.Tests;

/// <summary>A real server on a loopback port over TLS in a fresh data folder, and a client that trusts only its pin.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const int TEST_ITERATIONS = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS;

    private ServerFixture(HostServer server, string folder, ManualTime time)
    {
        Server = server;
        Folder = folder;
        Time = time;
        Client = PinnedClient(server.BaseUrl, server.Pin);
    }

    public HostServer Server { get; private set; }

    public string Folder { get; }

    public ManualTime Time { get; }

    public HttpClient Client { get; private set; }

    public static async Task<ServerFixture> StartAsync(string? folder = null, TimeSpan? sessionLifetime = null, string? rewardCatalogPath = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "hostservices-" + Guid.NewGuid().ToString("N"));
        var time = new ManualTime();
        var server = await HostServer.StartAsync(Options(folder, time, sessionLifetime) with { RewardCatalogPath = rewardCatalogPath });
        return new ServerFixture(server, folder, time);
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Server = await HostServer.StartAsync(Options(Folder, Time, null));
        Client = PinnedClient(Server.BaseUrl, Server.Pin);
    }

    private static HostServerOptions Options(string folder, ManualTime time, TimeSpan? lifetime) => new()
    {
        DataDirectory = folder,
        PasswordIterations = TEST_ITERATIONS,
        SessionLifetime = lifetime ?? TimeSpan.FromDays(30),
        Time = time,
    };

    public static HttpClient PinnedClient(Uri baseUrl, string pin) => new(new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                certificate != null && Convert.ToHexStringLower(SHA256.HashData(certificate.GetRawCertData())) == pin,
        },
    })
    { BaseAddress = baseUrl };

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    public async Task<string> CreateAccountAsync(string name, string password)
    {
        var (status, body) = await SendAsync(HttpMethod.Post, "v1/accounts", new { name, password });
        Assert.Equal(201, status);
        return body.GetProperty("token").GetString()!;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
