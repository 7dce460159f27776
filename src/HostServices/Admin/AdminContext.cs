using HostServices.Data;
using HostServices.Rewards;

namespace HostServices.Admin;

/// <summary>
/// What every operator command works on: the server's data folder (a standalone server's, or a game's data folder with
/// its embedded server in "host-services"), its database, the reward catalog beside it, and the clock. Nothing is
/// opened until a command asks, so usage and refusals of bad input never touch the data.
/// </summary>
public sealed class AdminContext
{
    /// <summary>The folder of a game's embedded server inside the game's data folder.</summary>
    public const string EMBEDDED_FOLDER = "host-services";

    private HostDatabase? database;

    public AdminContext(string? dataDirectory, TimeProvider? time = null)
    {
        DataDirectory = dataDirectory == null ? null : Resolve(Path.GetFullPath(dataDirectory));
        Time = time ?? TimeProvider.System;
    }

    public string? DataDirectory { get; }

    public TimeProvider Time { get; }

    /// <summary>The database of the data folder, brought up to date; null with the reason when there is none.</summary>
    public HostDatabase? OpenDatabase(out string problem)
    {
        problem = string.Empty;
        if (database != null) return database;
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
        var opened = new HostDatabase(DataDirectory);
        try
        {
            opened.Migrate();
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
        database = opened;
        return database;
    }

    public GiftCodeStore? GiftCodes(out string problem) => OpenDatabase(out problem) is { } opened ? new GiftCodeStore(opened, Time) : null;

    /// <summary>The catalog file the command names, otherwise the copy in the data folder the server keeps current.</summary>
    public RewardCatalog LoadRewardCatalog(string? path)
    {
        path ??= DataDirectory == null ? null : Path.Combine(DataDirectory, RewardCatalog.FILE_NAME);
        return path == null ? RewardCatalog.Load(null) : RewardCatalog.LoadFile(path);
    }

    /// <summary>A game's data folder leads to its embedded server's folder; any other folder is taken as it is.</summary>
    private static string Resolve(string folder)
    {
        var embedded = Path.Combine(folder, EMBEDDED_FOLDER);
        return !File.Exists(Path.Combine(folder, HostDatabase.FILE_NAME)) && File.Exists(Path.Combine(embedded, HostDatabase.FILE_NAME)) ? embedded : folder;
    }
}
