using HostServices.Data;
using HostServices.Rewards;

namespace HostServices.Admin;

/// <summary>
/// What every operator command works on: the server's data folder (a standalone server's, or a game's data folder with
/// its embedded server in "host-services"), its database (the folder's SQLite file, or the PostgreSQL database the
/// nodes share, which also holds the reward catalog), and the clock. Nothing is opened until a command asks, so usage and
/// refusals of bad input never touch the data.
/// </summary>
public sealed class AdminContext : IDisposable
{
    /// <summary>The folder of a game's embedded server inside the game's data folder.</summary>
    public const string EMBEDDED_FOLDER = "host-services";

    private readonly TextReader? input;
    private readonly bool ownsDatabase = true;
    private HostDatabase? database;

    public AdminContext(string? dataDirectory, TimeProvider? time = null, DatabaseProvider provider = DatabaseProvider.Sqlite, string? connectionString = null, TextReader? input = null)
    {
        this.input = input;
        DataDirectory = dataDirectory == null ? null : Resolve(Path.GetFullPath(dataDirectory));
        Time = time ?? TimeProvider.System;
        Provider = provider;
        ConnectionString = connectionString;
    }

    /// <summary>
    /// The commands on a running server's own database and data folder (the web console's), which stays open after
    /// the commands: they check and refuse exactly as on the command line.
    /// </summary>
    public AdminContext(HostDatabase shared, string dataDirectory, TimeProvider time)
    {
        database = shared;
        ownsDatabase = false;
        DataDirectory = dataDirectory;
        Time = time;
        Provider = shared.Provider;
    }

    public DatabaseProvider Provider { get; }

    public string? ConnectionString { get; }

    public string? DataDirectory { get; }

    public TimeProvider Time { get; }

    /// <summary>The database of the data folder, brought up to date; null with the reason when there is none.</summary>
    public HostDatabase? OpenDatabase(out string problem)
    {
        problem = string.Empty;
        if (database != null) return database;
        if (Provider == DatabaseProvider.Sqlite && DataDirectory == null)
        {
            problem = "--data DIR is required: the host services' data folder.";
            return null;
        }
        if (Provider == DatabaseProvider.Sqlite && !File.Exists(Path.Combine(DataDirectory!, HostDatabase.FILE_NAME)))
        {
            problem = $"There is no host services database in {DataDirectory}; start the server on that folder once first.";
            return null;
        }
        HostDatabase? opened = null;
        try
        {
            // The same rule as the server's: the folder and the database files the command opens are the owner's only.
            if (Provider == DatabaseProvider.Sqlite) PrivateFile.PrepareFolder(DataDirectory!);
            opened = HostDatabase.Create(new HostServerOptions { DataDirectory = DataDirectory ?? string.Empty, DatabaseProvider = Provider, ConnectionString = ConnectionString });
            opened.Migrate();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Data.Common.DbException or TimeoutException or IOException or UnauthorizedAccessException)
        {
            opened?.Dispose();
            problem = $"The host services database cannot be opened: {e.Message}";
            return null;
        }
        database = opened;
        return database;
    }

    public GiftCodeStore? GiftCodes(out string problem) => OpenDatabase(out problem) is { } opened ? new GiftCodeStore(opened, Time) : null;

    /// <summary>
    /// The catalog file the command names, otherwise the database's current one; without either, an unusable catalog
    /// that says what is missing.
    /// </summary>
    public RewardCatalog LoadRewardCatalog(string? path)
    {
        if (path != null) return RewardCatalog.LoadFile(path);
        return RewardCatalogIfKept() ?? RewardCatalog.Unusable(NO_REWARD_CATALOG);
    }

    /// <summary>The database's current reward catalog, or null when none was published (store products are then checked for shape only).</summary>
    public RewardCatalog? RewardCatalogIfKept() =>
        OpenDatabase(out _) is { } opened ? new RewardCatalogStore(opened, Time).Current() : null;

    public const string NO_REWARD_CATALOG = "no reward catalog has been published";

    /// <summary>
    /// A secret line from the standard input: typed without echo at a terminal (after <paramref name="prompt"/>), read as
    /// a line when piped in or given by a caller; null when there is none.
    /// </summary>
    public string? ReadPassword(string prompt)
    {
        if (input != null) return input.ReadLine();
        if (Console.IsInputRedirected) return Console.In.ReadLine();
        Console.Error.Write(prompt);
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                if (typed.Length > 0) typed.Length--;
            }
            else if (!char.IsControl(key.KeyChar))
            {
                typed.Append(key.KeyChar);
            }
        }
        Console.Error.WriteLine();
        return typed.ToString();
    }

    public void Dispose()
    {
        if (ownsDatabase) database?.Dispose();
    }

    /// <summary>A game's data folder leads to its embedded server's folder; a server's own folder (it has a pin) is taken as it is.</summary>
    private static string Resolve(string folder)
    {
        var embedded = Path.Combine(folder, EMBEDDED_FOLDER);
        return !File.Exists(Path.Combine(folder, ServerCertificate.PIN_FILE)) && File.Exists(Path.Combine(embedded, ServerCertificate.PIN_FILE)) ? embedded : folder;
    }
}
