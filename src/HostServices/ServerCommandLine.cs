using System.CommandLine;
using System.Diagnostics.CodeAnalysis;
using CommandLineSupport;
using HostServices.Data;

namespace HostServices;

/// <summary>
/// The standalone server's command line, parsed once into its <see cref="HostServerOptions"/>: <c>--data DIR</c>
/// (required), <c>--urls</c>, <c>--remote-config</c>, <c>--reward-catalog</c>, <c>--database-provider</c>,
/// <c>--connection-string</c>, and the operators' console's <c>--admin-urls</c> and <c>--admin-allow-remote</c>. <c>--help</c> (or <c>-h</c>) prints them and ends with 0; a problem ends with one line
/// and exit code 2.
/// </summary>
public sealed class ServerCommandLine
{
    public const int USAGE = CommandLineChecks.USAGE;

    public const string DEFAULT_URL = "https://127.0.0.1:5443";

    private readonly Option<string> data = CommandLineChecks.Value<string>("--data", "DIR",
        "the folder of the certificate, its pin, the log and the SQLite database (required)", "--data needs a value.", ReadText);

    private readonly Option<string> urls = CommandLineChecks.Value<string>("--urls", "URL",
        $"the https address to listen on (default {DEFAULT_URL})", "--urls needs a value.", ReadUrl);

    private readonly Option<string> remoteConfig = CommandLineChecks.Value<string>("--remote-config", "FILE",
        "a remote configuration copied into the data folder when it has none", "--remote-config needs a value.", ReadText);

    private readonly Option<string> rewardCatalog = CommandLineChecks.Value<string>("--reward-catalog", "FILE",
        "the game's reward catalog, which gift codes are checked against", "--reward-catalog needs a value.", ReadText);

    private readonly Option<DatabaseProvider> provider = CommandLineChecks.Value<DatabaseProvider>("--database-provider", "sqlite|postgres",
        "where the store lives (default sqlite, in the data folder)", "--database-provider needs a value.", ReadProvider);

    private readonly Option<string> connectionString = CommandLineChecks.Value<string>("--connection-string", "\"Host=...;Database=...;Username=...\"",
        "with --database-provider postgres: the database the server nodes share", "--connection-string needs a value.", ReadText);

    private readonly Option<string> adminUrls = CommandLineChecks.Value<string>("--admin-urls", "URL",
        "the https address of the operators' web console (none unless given; loopback only unless --admin-allow-remote)", "--admin-urls needs a value.", ReadUrl);

    private readonly Option<bool> adminAllowRemote = CommandLineChecks.Flag("--admin-allow-remote", "let --admin-urls be an address other machines reach");

    private readonly Command root;

    private ServerCommandLine()
    {
        root = CommandLineChecks.ProgramCommand("The host services server: it prints its address and its certificate pin and runs until Ctrl+C. "
            + "\"admin GROUP COMMAND ...\" runs one operator command instead (admin --help lists them).");
        root.Add(data);
        root.Add(urls);
        root.Add(remoteConfig);
        root.Add(rewardCatalog);
        root.Add(provider);
        root.Add(connectionString);
        root.Add(adminUrls);
        root.Add(adminAllowRemote);
    }

    /// <summary>
    /// Reads the line. Null when the process ends here, with <paramref name="exitCode"/>: 0 after the help (on
    /// <paramref name="output"/>), 2 after a problem (one line on <paramref name="error"/>).
    /// </summary>
    public static HostServerOptions? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var line = new ServerCommandLine();
        return CommandLineChecks.Read<HostServerOptions>(line.root, args, line.TryRead, output, error, out exitCode);
    }

    private bool TryRead(ParseResult result, [MaybeNullWhen(false)] out HostServerOptions options, out string error)
    {
        options = null;
        error = CommandLineChecks.FirstProblem(result, Unmatched) ?? string.Empty;
        if (error.Length > 0) return false;
        var folder = result.GetValue(data);
        if (string.IsNullOrWhiteSpace(folder))
        {
            error = "--data DIR is required: the folder of the certificate, the log and the SQLite database.";
            return false;
        }
        var store = result.ValueOr(provider, DatabaseProvider.Sqlite);
        var connection = result.GetValue(connectionString);
        if ((store == DatabaseProvider.Postgres) != (connection != null))
        {
            error = store == DatabaseProvider.Postgres
                ? "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\"."
                : "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.";
            return false;
        }
        if (result.GetValue(adminUrls) is { } console && OperatorConsole.ConsoleHost.AddressProblem(console, result.Gives(adminAllowRemote)) is { } consoleProblem)
        {
            error = consoleProblem;
            return false;
        }
        try
        {
            options = new HostServerOptions
            {
                DataDirectory = Path.GetFullPath(folder),
                Url = result.GetValue(urls) ?? DEFAULT_URL,
                RemoteConfigSeedPath = result.GetValue(remoteConfig),
                RewardCatalogPath = result.GetValue(rewardCatalog) is { } catalog ? Path.GetFullPath(catalog) : null,
                DatabaseProvider = store,
                ConnectionString = connection,
                LogToConsole = true,
                AdminUrl = result.GetValue(adminUrls),
                AdminAllowRemote = result.Gives(adminAllowRemote),
            };
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--data or --reward-catalog is not a usable path: {e.Message}";
            return false;
        }
        return true;
    }

    private string Unmatched(string arg) => $"Unknown argument '{arg}'. The options are {HostCommandLine.OptionNames(root)}.";

    private static bool ReadText(string text, out string value, out string problem)
    {
        value = text;
        problem = string.Empty;
        return true;
    }

    private static bool ReadUrl(string text, out string value, out string problem)
    {
        value = text;
        problem = HostServer.PortProblem(text) ?? string.Empty;
        return problem.Length == 0;
    }

    private static bool ReadProvider(string text, out DatabaseProvider value, out string problem)
    {
        problem = $"Unknown database provider '{text}': use sqlite or postgres.";
        return HostCommandLine.TryParseProvider(text, out value);
    }
}
