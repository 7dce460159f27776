using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Game.Replays;
using Ludix.Core;

namespace Corvane.Game.Crashes;

/// <summary>
/// Reports of the game's crashes, in <c>crashes/</c> of the data folder, the newest <see cref="KEPT"/>: each a folder
/// with report.txt (the version, the system, the exception and the log's last lines) and, when a game was being played,
/// replay.json, which <c>--replay</c> plays back. Whatever could be a secret (a token, a password, a receipt, a
/// signature) is blotted out of the text before it is written: a player is asked to send these to strangers.
/// </summary>
public static partial class CrashReports
{
    public const string FOLDER = "crashes";
    public const string REPORT_FILE = "report.txt";
    public const string REPLAY_FILE = "replay.json";
    public const int KEPT = 10;
    public const int LOG_TAIL_LINES = 100;
    public const string REDACTED = "[redacted]";

    /// <summary>What the next start says once about the newest report.</summary>
    public const string NOTICE_FORMAT = "The game stopped unexpectedly last time. A crash report is in {0}; sending it to us helps fix the problem.";

    // The name of the newest report the player was told about.
    private const string ANNOUNCED_FILE = "announced";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FOLDER);

    /// <summary>Writes one report and trims the older ones; its folder, or null when nothing could be written.</summary>
    public static string? Write(string dataFolder, Exception exception, string? logPath, GameRecord? game, DateTime utcNow)
    {
        try
        {
            var name = "crash-" + utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var folder = Path.Combine(Folder(dataFolder), name);
            for (var i = 2; Directory.Exists(folder); i++) folder = Path.Combine(Folder(dataFolder), name + "-" + i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, REPORT_FILE), Text(exception, logPath, game != null, utcNow));
            if (game != null) File.WriteAllBytes(Path.Combine(folder, REPLAY_FILE), GameRecordJson.Write(game));
            Trim(dataFolder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report's text, every part of it scrubbed.</summary>
    public static string Text(Exception exception, string? logPath, bool withReplay, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Corvane crash report");
        text.AppendLine("Version: " + Application.Version);
        text.AppendLine("Time: " + utcNow.ToString("yyyy-MM-dd HH:mm:ss.fff 'UTC'", CultureInfo.InvariantCulture));
        text.AppendLine("System: " + RuntimeInformation.OSDescription + " (" + RuntimeInformation.OSArchitecture + "), .NET " + Environment.Version);
        text.AppendLine("Replay: " + (withReplay ? REPLAY_FILE + " (play it back with --replay)" : "no game was being played"));
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(Scrub(exception.ToString()));
        text.AppendLine();
        text.AppendLine($"The log's last {LOG_TAIL_LINES} lines:");
        foreach (var line in LogTail(logPath)) text.AppendLine(Scrub(line));
        return text.ToString();
    }

    /// <summary>
    /// Blots out what could be a credential: the value after a name that says it is one (token, password, secret,
    /// receipt, signature, key, pin, authorization), a bearer's token, and any long run of token characters.
    /// </summary>
    public static string Scrub(string text)
    {
        text = Bearer().Replace(text, "$1 " + REDACTED);
        text = NamedSecret().Replace(text, "${name}" + REDACTED);
        return TokenShaped().Replace(text, REDACTED);
    }

    /// <summary>
    /// The newest report the player has not been told about, now marked as told; null when there is none. Reports
    /// written before the last one told about are never announced again.
    /// </summary>
    public static string? TakeUnannounced(string dataFolder)
    {
        try
        {
            var reports = Reports(dataFolder);
            if (reports.Count == 0) return null;
            var newest = reports[^1];
            var marker = Path.Combine(Folder(dataFolder), ANNOUNCED_FILE);
            var told = File.Exists(marker) ? File.ReadAllText(marker).Trim() : string.Empty;
            if (string.CompareOrdinal(Path.GetFileName(newest), told) <= 0) return null;
            File.WriteAllText(marker, Path.GetFileName(newest));
            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The report folders, oldest first (their names sort by the time of the crash).</summary>
    public static List<string> Reports(string dataFolder)
    {
        var folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return new List<string>();
        var reports = Directory.GetDirectories(folder, "crash-*").ToList();
        reports.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        return reports;
    }

    private static void Trim(string dataFolder)
    {
        var reports = Reports(dataFolder);
        for (var i = 0; i < reports.Count - KEPT; i++) Directory.Delete(reports[i], recursive: true);
    }

    private static IEnumerable<string> LogTail(string? logPath)
    {
        if (logPath == null || !File.Exists(logPath)) return ["(no log)"];
        var lines = new Queue<string>(LOG_TAIL_LINES);
        // The log is still open for writing: read it beside its writer.
        using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (lines.Count == LOG_TAIL_LINES) lines.Dequeue();
            lines.Enqueue(line);
        }
        return lines;
    }

    [GeneratedRegex(@"(?i)\b(bearer)\s+[^\s""',;]+")]
    private static partial Regex Bearer();

    [GeneratedRegex(@"(?i)(?<name>""?\b[A-Za-z_\-]*(token|password|passwd|secret|receipt|signature|apikey|api_key|pin|authorization)[A-Za-z_\-]*""?\s*[:=]\s*""?)[^""\s,;}&]+")]
    private static partial Regex NamedSecret();

    [GeneratedRegex(@"[A-Za-z0-9_\-]{32,}")]
    private static partial Regex TokenShaped();
}
