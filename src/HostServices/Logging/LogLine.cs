using System.Globalization;
using System.Text;

namespace HostServices.Logging;

/// <summary>
/// One log event as one line: every value a client could have put into a message (or an exception's text) has its
/// control characters written as escapes, so no value can end the line early and start a line of its own.
/// </summary>
public static class LogLine
{
    public static string Format(DateTimeOffset at, LogLevel level, string category, string message, Exception? exception)
    {
        var line = new StringBuilder(message.Length + 64);
        line.Append(at.ToString("O", CultureInfo.InvariantCulture)).Append(' ').Append(level).Append(' ');
        AppendEscaped(line, category);
        line.Append(": ");
        AppendEscaped(line, message);
        if (exception != null)
        {
            line.Append(' ').Append(exception.GetType().Name).Append(": ");
            AppendEscaped(line, exception.Message);
        }
        return line.ToString();
    }

    public static string Escape(string text)
    {
        var line = new StringBuilder(text.Length);
        AppendEscaped(line, text);
        return line.ToString();
    }

    private static void AppendEscaped(StringBuilder line, string text)
    {
        foreach (var c in text)
        {
            switch (c)
            {
                case '\r': line.Append("\\r"); break;
                case '\n': line.Append("\\n"); break;
                case '\t': line.Append("\\t"); break;
                // C0, DEL, C1 and the two Unicode line breaks: each one some reader takes as the end of a line or as a command.
                case < ' ' or '\u007f' or (>= '\u0080' and <= '\u009f') or '\u2028' or '\u2029':
                    line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default: line.Append(c); break;
            }
        }
    }
}
