using System.Globalization;
using Ludix.Core;
using Ludix.Diagnostics;
using Ludix.Storage;

namespace Corvane.Game.Replays;

/// <summary>
/// The kept game records: small JSON files in the data folder's "replays" folder, one per game (named by its start
/// time, so a game kept twice replaces its own file), written atomically; only the newest <see cref="KEEP"/> stay.
/// A file that cannot be written is reported and play goes on.
/// </summary>
public static class ReplayStore
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".json";
    public const int KEEP = 20;

    public static string Folder => Path.Combine(Application.PersistentDataPath, FOLDER);

    /// <summary>The file a record is kept in.</summary>
    public static string PathFor(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var stamp = record.StartedAtUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(Folder, $"game-{stamp}{EXTENSION}");
    }

    /// <summary>Writes the record and trims the folder to the newest <see cref="KEEP"/>; the path written, or null when it failed.</summary>
    public static string? Keep(GameRecord record)
    {
        var path = PathFor(record);
        if (!TryWrite(path, record)) return null;
        Trim();
        return path;
    }

    /// <summary>Writes a record to a chosen path (the developer panel's copy).</summary>
    public static bool TryWrite(string path, GameRecord record)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, GameRecordJson.Write(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Replay]: the game record could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The kept records' files, oldest first.</summary>
    public static List<string> Files()
    {
        var files = new List<string>();
        if (!Directory.Exists(Folder)) return files;
        foreach (var path in Directory.EnumerateFiles(Folder, "game-*" + EXTENSION)) files.Add(path);
        // The names carry the start time in a sortable form.
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>The newest <paramref name="count"/> kept games, newest first, each checked against the content version.</summary>
    public static List<KeptGame> Recent(int count, string contentVersion)
    {
        var recent = new List<KeptGame>();
        try
        {
            var files = Files();
            for (var i = files.Count - 1; i >= 0 && recent.Count < count; i--) recent.Add(KeptGame.Read(files[i], contentVersion));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Replay]: the kept games could not be listed: {e.Message}");
        }
        return recent;
    }

    private static void Trim()
    {
        try
        {
            var files = Files();
            for (var i = 0; i < files.Count - KEEP; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Replay]: old game records could not be removed: {e.Message}");
        }
    }
}
