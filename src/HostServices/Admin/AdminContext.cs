using System.Data.Common;
using HostServices.Data;
using HostServices.Rewards;

namespace HostServices.Admin;

/// <summary>
/// What every operator command works on: the server's data folder (a standalone server's, or a game's data folder with
/// its embedded server in "host-services"), its database (the folder's SQLite file, or a shared PostgreSQL database),
/// the reward catalog beside it, and the clock. Nothing is opened until a command asks, so usage and refusals of bad
/// input never touch the data.
/// </summary>
public sealed class AdminContext : IDisposable
{
    /// <summary>The folder of a game's embedded server inside the game's data folder.</summary>
    public const string EMBEDDED_FOLDER = "host-services";

    private readonly DatabaseProvider provider;
    private readonly string? connectionString;
    private HostDatabase? database;

    private AdminContext(string? dataDirectory, DatabaseProvider provider, string? connectionString, TimeProvider time)
    {
        DataDirectory = dataDirectory == null ? null : Resolve(Path.GetFullPath(dataDirectory));
        this.provider = provider;
        this.connectionString = connectionString;
        Time = time;
    }

    public string? DataDirectory { get; }

    public TimeProvider Time { get; }

    /// <summary>The context the common options name; null with the reason when they do not fit together.</summary>
    public static AdminContext? Create(string? dataDirectory, string? providerName, string? connectionString, TimeProvider? time, out string problem)
    {
        problem = string.Empty;
        var provider = DatabaseProvider.Sqlite;
        if (providerName != null)
        {
            if (providerName.ToLowerInvariant() is "postgres" or "postgresql") provider = DatabaseProvider.Postgres;
            else if (providerName.ToLowerInvariant() != "sqlite")
            {
                problem = $"Unknown database provider '{providerName}': use sqlite or postgres.";
                return null;
            }
        }
        if ((provider == DatabaseProvider.Postgres) != (connectionString != null))
        {
            problem = provider == DatabaseProvider.Postgres
                ? "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\"."
                : "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.";
            return null;
        }
        return new AdminContext(dataDirectory, provider, connectionString, time ?? TimeProvider.System);
    }

    /// <summary>The database, brought up to date; null with the reason when there is none.</summary>
    public HostDatabase? OpenDatabase(out string problem)
    {
        problem = string.Empty;
        if (database != null) return database;
        if (provider == DatabaseProvider.Sqlite)
        {
            if (DataDirectory == null)
            {
                problem = "--data DIR is required: the host services' data folder.";
                return null;
            }
            if (!File.Exists(Path.Combine(DataDirectory, HostDatabase.FILE_NAME)))
            {
                problem = $"There is no host services database in {DataDirectory}; start the server on that folder once first.";
                return null;
            }
        }
        var opened = HostDatabase.Create(new HostServerOptions
        {
            DataDirectory = DataDirectory ?? Directory.GetCurrentDirectory(),
            DatabaseProvider = provider,
            ConnectionString = connectionString,
        });
        try
        {
            opened.Migrate();
        }
        catch (Exception e) when (e is InvalidOperationException or DbException or TimeoutException)
        {
            opened.Dispose();
            problem = $"The database cannot be opened: {e.Message}";
            return null;
        }
        database = opened;
        return database;
    }

    /// <summary>The reward catalog the server keeps in its data folder, or null when there is none.</summary>
    public RewardCatalog? LoadRewardCatalog()
    {
        var path = DataDirectory == null ? null : Path.Combine(DataDirectory, RewardCatalog.FILE_NAME);
        return path != null && File.Exists(path) ? RewardCatalog.LoadFile(path) : null;
    }

    public void Dispose() => database?.Dispose();

    /// <summary>A game's data folder leads to its embedded server's folder; any other folder is taken as it is.</summary>
    private static string Resolve(string folder)
    {
        var embedded = Path.Combine(folder, EMBEDDED_FOLDER);
        return !File.Exists(Path.Combine(folder, HostDatabase.FILE_NAME)) && File.Exists(Path.Combine(embedded, HostDatabase.FILE_NAME)) ? embedded : folder;
    }
}
