using HostSdk;
using HostServices;
using HostServices.Admin;
using HostServices.Data;
using Npgsql;

namespace Corvane.Tests.EndToEnd;

/// <summary>
/// A standalone host services server on loopback, set up as the game's own server is (the shipped reward catalog and
/// store catalog), on SQLite in its data folder or on a PostgreSQL database of its own, and the operator command line
/// on the same store. PostgreSQL comes from the HOSTSERVICES_TEST_POSTGRES connection string (./test.sh starts one).
/// </summary>
internal sealed class LifeServer : IAsyncDisposable
{
    public const string POSTGRES_VARIABLE = "HOSTSERVICES_TEST_POSTGRES";

    private readonly string? databaseName;

    private LifeServer(HostServer server, string folder, DatabaseProvider provider, string? connectionString, string? databaseName)
    {
        Server = server;
        Folder = folder;
        Provider = provider;
        ConnectionString = connectionString;
        this.databaseName = databaseName;
        Endpoint = new FixedServicesEndpoint(new ServicesAddress(server.BaseUrl, server.Pin));
    }

    public HostServer Server { get; }

    public string Folder { get; }

    public DatabaseProvider Provider { get; }

    public string? ConnectionString { get; }

    public IServicesEndpoint Endpoint { get; }

    public static async Task<LifeServer> StartAsync(DatabaseProvider provider)
    {
        var folder = Directory.CreateTempSubdirectory("corvane-e2e-services-").FullName;
        string? name = null;
        string? connectionString = null;
        if (provider == DatabaseProvider.Postgres) (name, connectionString) = await CreateDatabaseAsync();
        try
        {
            var repository = Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!;
            var server = await HostServer.StartAsync(new HostServerOptions
            {
                DataDirectory = folder,
                DatabaseProvider = provider,
                ConnectionString = connectionString,
                PasswordIterations = HostServerOptions.MINIMUM_PASSWORD_ITERATIONS,
                // Every player of a run is on loopback: per-address limits would count them all as one.
                Throttle = HostThrottleOptions.None,
                RewardCatalogPath = Path.Combine(repository, "src", "Corvane.Desktop", "StreamingAssets", "config", "reward_catalog.json"),
                StoreCatalogSeedPath = Path.Combine(repository, "content", Corvane.Desktop.Online.HostServicesWiring.STORE_CATALOG_FILE),
            });
            return new LifeServer(server, folder, provider, connectionString, name);
        }
        catch
        {
            if (name != null) await DropDatabaseAsync(name);
            throw;
        }
    }

    /// <summary>Runs one operator command on this server's store, as "admin ARGS --data DIR" would.</summary>
    public (int Code, string Output, string Error) Admin(params string[] args)
    {
        var common = Provider == DatabaseProvider.Postgres
            ? new[] { "--data", Folder, "--database-provider", "postgres", "--connection-string", ConnectionString! }
            : new[] { "--data", Folder };
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = AdminCommandLine.Run([.. args, .. common], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>An operator command that must succeed; its output.</summary>
    public string AdminOk(params string[] args)
    {
        var (code, output, error) = Admin(args);
        Assert.True(code == AdminCommandLine.OK, $"admin {string.Join(' ', args)} answered {code}: {error}");
        return output;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (databaseName != null) await DropDatabaseAsync(databaseName);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string AdminConnectionString =>
        Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } value
            ? value
            : throw new InvalidOperationException($"{POSTGRES_VARIABLE} is not set, so the PostgreSQL run cannot start. Run ./test.sh, which starts a throwaway PostgreSQL server.");

    private static async Task<(string Name, string ConnectionString)> CreateDatabaseAsync()
    {
        var name = "corvane_e2e_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE DATABASE {name};");
        return (name, new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name }.ConnectionString);
    }

    // A database name cannot be a parameter; these names are a fixed prefix and hex digits.
    private static Task DropDatabaseAsync(string name) => ExecuteAsync($"DROP DATABASE IF EXISTS {name} WITH (FORCE);");

    private static async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(AdminConnectionString) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
