/*
 * Exercises ServerCommandLine.Read without starting a server, passing it an argument array and two
 * writers. The first test covers lines that yield no options: help, which exits with 0 and writes
 * to the output, and problems, which exit with 2 and write to the error writer. The second covers
 * accepted lines, comparing the whole options object once and then single values at the edges of
 * what is allowed.
 */
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>The standalone server's command line, read once into the options the server runs with.</summary>
public sealed class ServerCommandLineTests
{
    /// <summary>
    /// The first value is the exit code. For code 2 the next string is the expected start of the
    /// message and the remaining ones are the arguments, so the case with a message alone runs an
    /// empty command line. For code 0 all strings are arguments.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    [InlineData(0, "--data", "d", "--help")]
    [InlineData(2, "--data is given twice; give it once.", "--data", "a", "--data", "b")]
    [InlineData(2, "--urls is given twice; give it once.", "--urls", "https://127.0.0.1:1", "--data", "d", "--urls", "https://127.0.0.1:2")]
    [InlineData(2, "Unknown argument '--port'. The options are --help, --data, --urls,", "--data", "d", "--port", "5443")]
    [InlineData(2, "Unknown argument 'stray'.", "stray", "--data", "d")]
    [InlineData(2, "--data needs a value.", "--urls", "https://127.0.0.1:1", "--data")]
    [InlineData(2, "--data DIR is required: the folder of the certificate, the log and the SQLite database.")]
    [InlineData(2, "Unknown database provider 'mysql': use sqlite or postgres.", "--data", "d", "--database-provider", "mysql")]
    [InlineData(2, "The port 99999 of 'https://127.0.0.1:99999' is out of range: a port is at most 65535.", "--data", "d", "--urls", "https://127.0.0.1:99999")]
    [InlineData(2, "The port 65536 of 'https://[::1]:65536/' is out of range: a port is at most 65535.", "--data", "d", "--urls", "https://[::1]:65536/")]
    [InlineData(2, "The port 0000099999 of 'https://localhost:0000099999' is out of range: a port is at most 65535.", "--urls", "https://localhost:0000099999", "--data", "d")]
    [InlineData(2, "The console address https://192.0.2.7:8443 is not a loopback address; add --admin-allow-remote to serve it beyond this machine.", "--data", "d", "--admin-urls", "https://192.0.2.7:8443")]
    [InlineData(2, "The console listens on https only; got 'http://127.0.0.1:8443'.", "--data", "d", "--admin-urls", "http://127.0.0.1:8443")]
    [InlineData(2, "The console listens on an IP address or localhost; got 'console.example'.", "--data", "d", "--admin-urls", "https://console.example:8443", "--admin-allow-remote")]
    [InlineData(2, "The metrics address https://192.0.2.7:9464 is not a loopback address: the metrics are served on this machine only.", "--data", "d", "--metrics-urls", "https://192.0.2.7:9464")]
    [InlineData(2, "The metrics address https://0.0.0.0:9464 is not a loopback address: the metrics are served on this machine only.", "--data", "d", "--metrics-urls", "https://0.0.0.0:9464")]
    [InlineData(2, "The metrics address https://metrics.example:9464 is not a loopback address: the metrics are served on this machine only.", "--data", "d", "--metrics-urls", "https://metrics.example:9464")]
    [InlineData(2, "The metrics listen on https only; got 'http://127.0.0.1:9464'.", "--data", "d", "--metrics-urls", "http://127.0.0.1:9464")]
    [InlineData(2, "The port 99999 of 'https://127.0.0.1:99999' is out of range: a port is at most 65535.", "--data", "d", "--metrics-urls", "https://127.0.0.1:99999")]
    [InlineData(2, "--metrics-urls needs a value.", "--data", "d", "--metrics-urls")]
    public void Help_ends_with_0_and_a_problem_with_one_line_and_2(int exitCode, params string[] argsAfterMessage)
    {
        var (expected, args) = exitCode == 0 ? (null, argsAfterMessage) : (argsAfterMessage[0], argsAfterMessage[1..]);
        // Two separate writers let the test tell which one was written to, and that the other
        // stayed empty.
        var (output, error) = (new StringWriter(), new StringWriter());

        var options = ServerCommandLine.Read(args, output, error, out var exit);

        Assert.Null(options);
        Assert.Equal(exitCode, exit);
        if (expected == null)
        {
            Assert.Empty(error.ToString());
            // A new option is not noticed here by itself: the check looks for these texts within
            // the help and does not compare the whole of it.
            foreach (var option in new[] { "--data <DIR>", "--urls <URL>", "--remote-config <FILE>", "--reward-catalog <FILE>", "--database-provider <sqlite|postgres>", "--connection-string", "-h, --help" })
            {
                Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
            }
        }
        else
        {
            Assert.Empty(output.ToString());
            // Single demands exactly one non-empty line. StartsWith allows more text after the
            // expected part, as in the '--port' case, whose expected text stops in the middle of
            // the option list.
            Assert.StartsWith(expected, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_good_line_is_the_servers_options()
    {
        // "PostgreSQL" is accepted as a spelling of the Postgres provider, although the refusal
        // message for 'mysql' names only sqlite and postgres.
        var args = new[] { "--data", "node-a", "--urls", "https://127.0.0.1:5444", "--remote-config", "rc.json", "--reward-catalog", "rewards.json", "--database-provider", "PostgreSQL", "--connection-string", "Host=db;Database=c" };

        var options = ServerCommandLine.Read(args, TextWriter.Null, TextWriter.Null, out var exit);

        Assert.Equal(0, exit);
        // HostServerOptions is a record, so this compares by value, and a property not listed here
        // must still have its default. The data folder and the reward catalog become full paths,
        // while the remote config path stays as typed. LogToConsole is true without any argument
        // asking for it.
        Assert.Equal(new HostServerOptions
        {
            DataDirectory = Path.GetFullPath("node-a"),
            Url = "https://127.0.0.1:5444",
            RemoteConfigSeedPath = "rc.json",
            RewardCatalogPath = Path.GetFullPath("rewards.json"),
            DatabaseProvider = DatabaseProvider.Postgres,
            ConnectionString = "Host=db;Database=c",
            LogToConsole = true,
        }, options);
        // Also shows that --data alone is enough for a valid line.
        Assert.Equal(ServerCommandLine.DEFAULT_URL, ServerCommandLine.Read(new[] { "--data", "d" }, TextWriter.Null, TextWriter.Null, out _)!.Url);
        // The console has no address unless one is given; loopback needs no flag, another address needs it.
        Assert.Null(ServerCommandLine.Read(new[] { "--data", "d" }, TextWriter.Null, TextWriter.Null, out _)!.AdminUrl);
        foreach (var (console, remote) in new[] { ("https://127.0.0.1:8443", false), ("https://[::1]:8443", false), ("https://192.0.2.7:8443", true) })
        {
            // The flag is added only for the address outside loopback, so the two loopback cases
            // prove that they pass without it.
            var line = new[] { "--data", "d", "--admin-urls", console }.Concat(remote ? new[] { "--admin-allow-remote" } : Array.Empty<string>()).ToArray();
            var read = ServerCommandLine.Read(line, TextWriter.Null, TextWriter.Null, out var readExit);
            // The address comes back exactly as typed, and AdminAllowRemote stays false unless the
            // flag was given.
            Assert.Equal((0, console, remote), (readExit, read!.AdminUrl, read.AdminAllowRemote));
        }
        // The largest port and port 0 (a free one) are in range.
        foreach (var url in new[] { "https://127.0.0.1:65535", "https://127.0.0.1:0", "https://[::1]:000443/", "https://localhost:00000" })
        {
            // The port is judged by its value and not its number of digits: 000443 passes as 443,
            // while 0000099999 is refused in the test above. The URL is kept as typed, with its
            // leading zeros and final slash.
            Assert.Equal(url, ServerCommandLine.Read(new[] { "--data", "d", "--urls", url }, TextWriter.Null, TextWriter.Null, out _)!.Url);
        }
    }
}
