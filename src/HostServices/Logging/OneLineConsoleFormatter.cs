using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace HostServices.Logging;

/// <summary>The console's copy of the log, in the log file's line format: one event per line, control characters escaped.</summary>
internal sealed class OneLineConsoleFormatter() : ConsoleFormatter(NAME)
{
    public const string NAME = "host-services-line";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        textWriter.WriteLine(LogLine.Format(DateTimeOffset.UtcNow, logEntry.LogLevel, logEntry.Category, message ?? string.Empty, logEntry.Exception));
    }
}
