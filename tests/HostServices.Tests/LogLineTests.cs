/*
 * Writes two events to a temporary file through FileLoggerProvider, one with the character in a
 * template value and one with it in an exception's message, then reads the file back and compares
 * the line ends.
 */
using Microsoft.Extensions.Logging;
using HostServices.Logging;

namespace HostServices.Tests;

public sealed class LogLineTests
{
    /// <summary>Each character some reader takes as a line end or a command, and how the log writes it.</summary>
    [Theory]
    [InlineData("\r", "\\r")]
    [InlineData("\n", "\\n")]
    [InlineData("\r\n", "\\r\\n")]
    [InlineData("\0", "\\u0000")]
    [InlineData("\u001b[2J", "\\u001b[2J")]
    [InlineData("\u007f", "\\u007f")]
    [InlineData("\u0085", "\\u0085")]
    [InlineData("\u2028", "\\u2028")]
    public void A_control_character_in_a_value_or_an_exception_is_escaped_and_the_event_stays_one_line(string control, string escaped)
    {
        var path = Path.Combine(Path.GetTempPath(), "hostservices-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            using (var provider = new FileLoggerProvider(path))
            {
                var logger = provider.CreateLogger("HostServices");
                logger.LogInformation("store finish {TransactionKey}", "txn_a" + control + "b");
                logger.LogError(new InvalidOperationException("broken" + control + "here"), "failed {Value}", "x");
            }
            // The count alone does not catch each case: on Linux a bare "\n" would make a third
            // line, but "\r" or U+2028 would not split here. The EndsWith checks catch those by
            // asking for the escaped text.
            var lines = File.ReadAllText(path).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("HostServices: store finish txn_a" + escaped + "b", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("failed x InvalidOperationException: broken" + escaped + "here", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
