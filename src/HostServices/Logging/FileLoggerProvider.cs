using System.Globalization;
using System.Text;

namespace HostServices.Logging;

/// <summary>
/// The server's log file in its data folder, one line per entry (see <see cref="LogLine"/>), readable by its owner only.
/// Only message templates the server itself writes end up here (account ids, counts, versions); request bodies and
/// headers are never logged. The file rolls: once the next line would take it past its size limit, or on the first
/// line of a new day (UTC), it is set aside as <c>NAME.1.log</c> (the one before as <c>NAME.2.log</c>, and so on) and a
/// new one begun under the same name; only the newest files are kept, the current one included.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private static readonly Encoding utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly long sizeLimit;
    private readonly int filesKept;
    private readonly TimeProvider time;
    private StreamWriter writer;
    private long size;
    private DateOnly day;

    public FileLoggerProvider(string path)
        : this(path, HostServerOptions.DEFAULT_LOG_FILE_SIZE_LIMIT, HostServerOptions.DEFAULT_LOG_FILES_KEPT, TimeProvider.System)
    {
    }

    public FileLoggerProvider(string path, long sizeLimit, int filesKept, TimeProvider time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sizeLimit, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(filesKept, 1);
        Path = path;
        this.sizeLimit = sizeLimit;
        this.filesKept = filesKept;
        this.time = time;
        // A log an older server left readable by everyone becomes private too.
        PrivateFile.Restrict(path);
        // A file begun on an earlier day is set aside before the first line of today.
        day = DayOfFirstLine(path) ?? Today();
        writer = Open();
    }

    public string Path { get; }

    /// <summary>The file that was set aside <paramref name="age"/> rolls ago (1: the newest of them).</summary>
    public static string RolledPath(string path, int age) =>
        System.IO.Path.ChangeExtension(path, null) + "." + age.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(path);

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var now = time.GetUtcNow();
        var line = LogLine.Format(now, level, category, message, exception);
        var bytes = utf8.GetByteCount(line) + utf8.GetByteCount(Environment.NewLine);
        lock (gate)
        {
            var today = DateOnly.FromDateTime(now.UtcDateTime);
            if (size > 0 && (size + bytes > sizeLimit || today != day)) Roll();
            day = today;
            writer.WriteLine(line);
            size += bytes;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    /// <summary>The day of the file's first event, by its time stamp; null for a missing or empty file.</summary>
    private static DateOnly? DayOfFirstLine(string path)
    {
        if (!File.Exists(path)) return null;
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var first = reader.ReadLine();
        if (string.IsNullOrEmpty(first)) return null;
        var stamp = first.Split(' ', 2)[0];
        return DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)
            ? DateOnly.FromDateTime(at.UtcDateTime)
            : DateOnly.FromDateTime(File.GetLastWriteTimeUtc(path));
    }

    private DateOnly Today() => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    private StreamWriter Open()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile.CreateMode;
        var stream = new FileStream(Path, options);
        size = stream.Length;
        return new StreamWriter(stream, utf8) { AutoFlush = true };
    }

    /// <summary>Sets the current file aside, drops what falls past the number kept, and begins a new file.</summary>
    private void Roll()
    {
        writer.Dispose();
        // What would fall past the number kept goes first, and with it what a larger setting kept before.
        for (var age = Math.Max(filesKept - 1, 1); File.Exists(RolledPath(Path, age)); age++) File.Delete(RolledPath(Path, age));
        for (var age = filesKept - 2; age >= 1; age--)
        {
            var from = RolledPath(Path, age);
            if (File.Exists(from)) File.Move(from, RolledPath(Path, age + 1), overwrite: true);
        }
        if (filesKept > 1) File.Move(Path, RolledPath(Path, 1), overwrite: true);
        else File.Delete(Path);
        writer = Open();
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
