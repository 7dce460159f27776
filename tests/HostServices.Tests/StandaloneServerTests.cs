/*
 * Runs the program's Main with faulty store options and checks its exit code: 2 when the options
 * themselves don't fit together, 1 when they do but the store can't be opened with the connection
 * string.
 */
namespace HostServices.Tests;

public sealed class StandaloneServerTests
{
    [Theory]
    [InlineData(2, "--database-provider", "mysql")]
    [InlineData(2, "--database-provider", "postgres")]
    [InlineData(2, "--connection-string", "Host=127.0.0.1")]
    [InlineData(2, "--database-provider", "sqlite", "--connection-string", "Host=127.0.0.1")]
    [InlineData(2, "--database-provider")]
    [InlineData(1, "--database-provider", "postgres", "--connection-string", "Host=127.0.0.1;Port=1;Username=nobody;Timeout=5")]
    [InlineData(1, "--database-provider", "postgres", "--connection-string", "Hots=127.0.0.1")]
    public async Task A_bad_or_unreachable_store_stops_the_server_with_its_exit_code(int exitCode, params string[] store)
    {
        var folder = ServerFixture.NewFolder();
        try
        {
            // Port 0 lets the system pick a free port, so a port already in use can't be the cause
            // of the exit code.
            string[] args = ["--data", folder, "--urls", "https://127.0.0.1:0", .. store];
            Assert.Equal(exitCode, await Program.Main(args));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
