/*
 * Turns a command line into either one operator command or a running server. Main collects the
 * options, checks them against each other before it starts anything, and then waits on one task
 * that Ctrl+C, SIGTERM or process exit completes; after that it stops the server and disposes it.
 * Outside admin mode the exit code tells which stage ended the run: 2 for a bad command line, 1
 * for a start that failed, 0 for a normal stop.
 */
using System.Data.Common;
using HostServices.Data;

namespace HostServices;

/// <summary>
/// The standalone server: <c>--data DIR</c> (required), <c>--urls https://127.0.0.1:PORT</c>, and for a database several
/// nodes share <c>--database-provider postgres --connection-string "Host=...;Database=...;Username=..."</c>. It prints
/// its address and its certificate pin (also written beside its data as server-cert.pin) and runs until Ctrl+C. The first
/// word <c>admin</c> runs one operator command instead (see <see cref="Admin.AdminCommandLine"/>).
/// </summary>
public static class Program
{
    private const string USAGE = "Usage: --data DIR [--urls https://127.0.0.1:PORT] [--remote-config FILE] [--reward-catalog FILE] "
        + "[--database-provider sqlite|postgres] [--connection-string \"Host=...;Database=...;Username=...\"], or admin GROUP COMMAND ...";

    public static async Task<int> Main(string[] args)
    {
        // Admin must be the first word; the words after it go on unparsed, and the command's own
        // result becomes the exit code.
        if (args.Length > 0 && args[0] == "admin") return Admin.AdminCommandLine.Run(args[1..], Console.Out, Console.Error);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var known = args[i] is "--data" or "--urls" or "--remote-config" or "--reward-catalog" or "--database-provider" or "--connection-string";
            // Options come in pairs, so a known name in last place has no value to take and is
            // refused.
            if (!known || i + 1 >= args.Length)
            {
                Console.Error.WriteLine(known ? $"{args[i]} needs a value." : $"Unknown argument '{args[i]}'. {USAGE}");
                return 2;
            }
            // The increment steps over the value, so the loop lands on the next name. The value is
            // taken as it stands, even if it begins with dashes, and a repeated option keeps its
            // last value.
            values[args[i]] = args[++i];
        }
        if (!values.TryGetValue("--data", out var data) || string.IsNullOrWhiteSpace(data))
        {
            Console.Error.WriteLine("--data DIR is required: the folder of the certificate, the log and the SQLite database.");
            return 2;
        }
        var provider = DatabaseProvider.Sqlite;
        // Without the option the parse is skipped and SQLite stays selected.
        if (values.TryGetValue("--database-provider", out var named) && !TryParseProvider(named, out provider))
        {
            Console.Error.WriteLine($"Unknown database provider '{named}': use sqlite or postgres.");
            return 2;
        }
        values.TryGetValue("--connection-string", out var connectionString);
        // The two sides must agree: PostgreSQL with a connection string, or SQLite without one.
        // Either mismatch is a usage error.
        if ((provider == DatabaseProvider.Postgres) != (connectionString != null))
        {
            Console.Error.WriteLine(provider == DatabaseProvider.Postgres
                ? "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\"."
                : "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.");
            return 2;
        }
        HostServer server;
        try
        {
            // The paths are resolved inside the try, so a malformed one is reported as a failed
            // start.
            server = await HostServer.StartAsync(new HostServerOptions
            {
                DataDirectory = Path.GetFullPath(data),
                Url = values.GetValueOrDefault("--urls", "https://127.0.0.1:5443"),
                RemoteConfigSeedPath = values.GetValueOrDefault("--remote-config"),
                RewardCatalogPath = values.TryGetValue("--reward-catalog", out var catalog) ? Path.GetFullPath(catalog) : null,
                DatabaseProvider = provider,
                ConnectionString = connectionString,
                LogToConsole = true,
            });
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or UriFormatException or FormatException or DbException or TimeoutException)
        {
            // Exceptions outside the filter are not turned into this message and leave Main
            // unhandled.
            Console.Error.WriteLine($"The host services could not start: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Host services listening on {server.BaseUrl} ({server.Context.Database.Provider}: {server.Context.Database.Location})");
        Console.WriteLine($"pin {server.Pin}");
        // Several handlers may complete this, on different threads, so they use TrySetResult,
        // which ignores a second completion where SetResult would throw.
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process when the handler returns, before the
            // server is stopped below.
            e.Cancel = true;
            stop.TrySetResult();
        };
        // The web host takes SIGTERM for itself (and so no process exit is raised); a termination must end this wait too.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.TrySetResult();
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        await stop.Task;
        await server.StopAsync();
        await server.DisposeAsync();
        return 0;
    }

    /// <summary>
    /// Matches in any letter case. An unknown name maps to -1, which no enum member may use, so
    /// that IsDefined turns it into false: "PostgreSQL" gives Postgres, "mysql" gives false.
    /// </summary>
    private static bool TryParseProvider(string text, out DatabaseProvider provider)
    {
        provider = text.ToLowerInvariant() switch
        {
            "sqlite" => DatabaseProvider.Sqlite,
            "postgres" or "postgresql" => DatabaseProvider.Postgres,
            _ => (DatabaseProvider)(-1),
        };
        return Enum.IsDefined(provider);
    }
}
