/*
 * Runs the server's and the operator tool's command-line readers in process, with string writers
 * standing in for the console, and checks the exit code and the exact text that --version gives.
 * One theory serves both programs: the program name picks the reader, and a null problem picks the
 * checks for success over those for a refusal.
 */
using System.Reflection;
using HostServices.Admin;

namespace HostServices.Tests;

/// <summary>--version on the server's and the operator tool's command lines: the one version the programs share.</summary>
public sealed class VersionOptionTests
{
    /// <summary>
    /// Taken from the server's assembly for the admin rows too, so those rows fail if the two
    /// programs report different versions.
    /// </summary>
    private static readonly string Version = typeof(HostServer).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [Theory]
    [InlineData("server", 0, null, "--version")]
    [InlineData("admin", 0, null, "--version")]
    [InlineData("server", 2, "--version option cannot be combined with other arguments.", "--version", "--data", "d")]
    [InlineData("server", 2, "--version option cannot be combined with other arguments.", "--data", "d", "--version")]
    [InlineData("admin", 2, "--version option cannot be combined with other arguments.", "--version", "--data", "d")]
    [InlineData("server", 2, "Unknown argument '-v'. The options are --help, --data, --urls, --remote-config, --reward-catalog, --terms, --database-provider, --connection-string, --certificate, --certificate-key, --minimum-client-version, --free-failures-per-name, --free-failures-per-address, --failure-memory, --first-delay, --maximum-delay, --account-creation-burst, --account-creation-refill, --guest-creation-burst, --guest-creation-refill, --admin-urls, --admin-allow-remote, --trusted-proxies, --metrics-urls, --settings, --version.", "--data", "d", "-v")]
    public void The_version_alone_is_printed_with_exit_0_and_with_anything_else_is_a_usage_problem(string program, int exitCode, string? problem, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        int exit;
        if (program == "admin")
        {
            exit = AdminCommandLine.Run(args, output, error);
        }
        else
        {
            // The server's reader hands the exit code out by parameter and must return null here:
            // neither a printed version nor a refused command line leaves anything to start.
            Assert.Null(ServerCommandLine.Read(args, output, error, out exit));
        }

        Assert.Equal(exitCode, exit);
        if (problem == null)
        {
            Assert.Equal(Version + Environment.NewLine, output.ToString());
            Assert.Empty(error.ToString());
        }
        else
        {
            Assert.Equal(problem + Environment.NewLine, error.ToString());
        }
    }
}
