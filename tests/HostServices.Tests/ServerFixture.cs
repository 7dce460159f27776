using System.Data.Common;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// A real server on a loopback port over TLS in a fresh data folder, on a fresh database of the chosen provider, and a
/// client that trusts only its pin.
/// </summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const int TEST_ITERATIONS = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS;

    private readonly string? databaseName;

    private ServerFixture(HostServer server, string folder, ManualTime time, DatabaseProvider provider, string? connectionString, string? databaseName, HostThrottleOptions throttle)
    {
        Throttle = throttle;
        Server = server;
        Folder = folder;
        Time = time;
        Provider = provider;
        ConnectionString = connectionString;
        this.databaseName = databaseName;
        Client = PinnedClient(server.BaseUrl, server.Pin);
    }

    public HostServer Server { get; private set; }

    public string Folder { get; }

    public ManualTime Time { get; }

    public DatabaseProvider Provider { get; }

    /// <summary>The PostgreSQL database's connection string (null on SQLite), for a second node on the same database.</summary>
    public string? ConnectionString { get; }

    /// <summary>The PostgreSQL database's name (null on SQLite and on a second node), for a test that takes it away.</summary>
    public string? DatabaseName => databaseName;

    public HttpClient Client { get; private set; }

    /// <summary>The server's limits: off unless a test asks for them, as every request of a test comes from one address.</summary>
    public HostThrottleOptions Throttle { get; }

    public static async Task<ServerFixture> StartAsync(string? folder = null, TimeSpan? sessionLifetime = null, DatabaseProvider provider = DatabaseProvider.Sqlite, string? rewardCatalogPath = null, HostThrottleOptions? throttle = null, string? minimumClientVersion = null, string? adminUrl = null, string? termsSeedDirectory = null, string? remoteConfigSeedPath = null, string? trustedProxies = null, string? metricsUrl = null)
    {
        throttle ??= HostThrottleOptions.None;
        folder ??= NewFolder();
        var time = new ManualTime();
        string? name = null;
        string? connectionString = null;
        if (provider == DatabaseProvider.Postgres) (name, connectionString) = await TestPostgres.CreateDatabaseAsync();
        try
        {
            var server = await HostServer.StartAsync(Options(folder, time, sessionLifetime, provider, connectionString, throttle) with { RewardCatalogPath = rewardCatalogPath, MinimumClientVersion = minimumClientVersion, AdminUrl = adminUrl, TermsSeedDirectory = termsSeedDirectory, RemoteConfigSeedPath = remoteConfigSeedPath, TrustedProxies = trustedProxies, MetricsUrl = metricsUrl });
            return new ServerFixture(server, folder, time, provider, connectionString, name, throttle);
        }
        catch
        {
            if (name != null) await TestPostgres.DropDatabaseAsync(name);
            throw;
        }
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "hostservices-" + Guid.NewGuid().ToString("N"));

    /// <summary>Stops the server and starts a new one on the same data folder and database.</summary>
    public Task RestartAsync() => RestartAsync(null);

    /// <summary>Stops the server and starts a new one on the same data folder and database, with another terms seed.</summary>
    public async Task RestartAsync(string? termsSeedDirectory)
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Server = await HostServer.StartAsync(Options(Folder, Time, null, Provider, ConnectionString, Throttle) with { TermsSeedDirectory = termsSeedDirectory });
        Client = PinnedClient(Server.BaseUrl, Server.Pin);
    }

    /// <summary>
    /// Another server node on this fixture's database, with a data folder (and so a certificate) of its own; disposing
    /// it removes its folder and leaves the database to this fixture.
    /// </summary>
    public async Task<ServerFixture> StartAnotherNodeAsync()
    {
        var folder = NewFolder();
        var server = await HostServer.StartAsync(OptionsFor(folder));
        return new ServerFixture(server, folder, Time, Provider, ConnectionString, databaseName: null, Throttle);
    }

    /// <summary>Options for a server on this fixture's database with its own data folder (another node, when on PostgreSQL).</summary>
    public HostServerOptions OptionsFor(string folder) => Options(folder, Time, null, Provider, ConnectionString, Throttle);

    private static HostServerOptions Options(string folder, ManualTime time, TimeSpan? lifetime, DatabaseProvider provider, string? connectionString, HostThrottleOptions throttle) => new()
    {
        Throttle = throttle,
        DataDirectory = folder,
        PasswordIterations = TEST_ITERATIONS,
        SessionLifetime = lifetime ?? TimeSpan.FromDays(30),
        Time = time,
        DatabaseProvider = provider,
        ConnectionString = connectionString,
    };

    /// <summary>Sets the recorded schema version by hand, as an older or a newer server would have left it.</summary>
    public void SetSchemaVersion(DbConnection connection, int version)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Provider == DatabaseProvider.Sqlite
            ? string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {version};")
            : string.Create(CultureInfo.InvariantCulture, $"UPDATE schema_version SET version = {version};");
        command.ExecuteNonQuery();
    }

    /// <summary>Everything the server keeps: the data folder's files (the key store aside) and every value of every table.</summary>
    public string StoredText()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.GetFiles(Folder))
        {
            if (!file.EndsWith(".pfx", StringComparison.Ordinal)) text.AppendLine(Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        }
        using var connection = Server.Context.Database.Open();
        foreach (var table in Tables(connection))
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT * FROM {table};";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    var value = reader.GetValue(i);
                    text.Append(value is byte[] bytes ? Encoding.UTF8.GetString(bytes) : Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\t');
                }
                text.AppendLine();
            }
        }
        return text.ToString();
    }

    private List<string> Tables(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Provider == DatabaseProvider.Sqlite
            ? "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%';"
            : "SELECT table_name FROM information_schema.tables WHERE table_schema = 'public';";
        using var reader = command.ExecuteReader();
        var tables = new List<string>();
        while (reader.Read()) tables.Add(reader.GetString(0));
        return tables;
    }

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
        var (status, answer, _) = await ExchangeAsync(method, path, body, token);
        return (status, answer);
    }

    /// <summary>As <see cref="SendAsync"/>, with the answer's Retry-After in seconds (null when it has none).</summary>
    public async Task<(int Status, JsonElement Body, int? RetryAfter)> ExchangeAsync(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await Client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var retryAfter = response.Headers.RetryAfter?.Delta is { } delta ? (int?)delta.TotalSeconds : null;
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone(), retryAfter);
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
        if (databaseName != null) await TestPostgres.DropDatabaseAsync(databaseName);
    }
}
