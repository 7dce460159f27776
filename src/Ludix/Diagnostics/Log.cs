namespace Ludix.Diagnostics;

/// <summary>
/// The engine's log: error, warning and info lines to the console and to a log file in the data folder.
/// Safe to call from any thread; tests open a <see cref="LogCapture"/> to read what was written.
/// </summary>
public static class Log
{
    // Process-wide on purpose: the log is written from any thread, before the first engine and after the last (start-up
    // and the quit save), into the one log file of the process's data folder.
    private static readonly object gate = new();
    private static readonly List<LogCapture> captures = new();
    private static StreamWriter? file;

    /// <summary>When false nothing reaches the console (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            foreach (var capture in captures) capture.Add(entry);
            var line = level switch
            {
                LogLevel.Error => "[E] " + message,
                LogLevel.Warning => "[W] " + message,
                _ => "[I] " + message,
            };
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{DateTime.UtcNow:O} {line}");
                }
                catch (IOException)
                {
                    file = null;
                }
            }
        }
    }

    /// <summary>Starts collecting every entry until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (gate) captures.Add(capture);
        return capture;
    }

    internal static void RemoveCapture(LogCapture capture)
    {
        lock (gate) captures.Remove(capture);
    }

    /// <summary>Also writes every entry to the given file (appending, flushed per line).</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("[W] Log file could not be opened: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
    }
}
