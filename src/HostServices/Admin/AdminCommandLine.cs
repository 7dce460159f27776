using System.CommandLine;
using System.CommandLine.Help;
using CommandLineSupport;
using HostServices.Data;

namespace HostServices.Admin;

/// <summary>
/// The operator command line: "admin GROUP COMMAND [options]" on a server's data folder, parsed once. Exit codes: 0
/// done (and after --help or -h), 1 refused or failed, 2 usage; a refusal or a usage problem is one sentence on the
/// error stream. Each group is its own class, one line here.
/// </summary>
public static class AdminCommandLine
{
    public const int OK = 0;
    public const int REFUSED = 1;
    public const int USAGE = CommandLineChecks.USAGE;

    public const string USAGE_TEXT = """
        Usage: admin GROUP COMMAND [options] --data DIR
          --data DIR   the host services' data folder (a game's data folder finds its embedded server inside)
          --database-provider postgres --connection-string "Host=...;Database=...;Username=..."
                       the PostgreSQL database the server nodes share, instead of the folder's SQLite file
        Groups:
          campaign     create, list, open and close gift-code campaigns
          giftcode     create and list gift codes
          catalog      publish and show the store catalog
          rewards      publish and show the reward catalog gift codes and products are checked against
          remote-config
                       publish and show the remote configuration every node serves
          payments     list and settle payments made with "pay later"
          ledger       an account's store transactions
          operator     add, disable and list the web console's operators
        Run "admin GROUP --help" for a group's commands.
        """;

    /// <summary>
    /// Runs one command; <paramref name="args"/> starts after "admin". With <paramref name="context"/> (the web
    /// console's), the command works on that context's data and database and the line names neither.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, TimeProvider? time = null, TextReader? input = null, AdminContext? context = null)
    {
        var data = Global("--data", "DIR", "the host services' data folder (a game's data folder finds its embedded server inside)");
        var providerName = Global("--database-provider", "sqlite|postgres", "where the server's store lives (default sqlite, in the data folder)");
        var connectionString = Global("--connection-string", "\"Host=...;Database=...;Username=...\"", "with --database-provider postgres: the database the server nodes share");
        var groups = new (Command Command, string Usage, Func<AdminContext, AdminArguments, TextWriter, TextWriter, int> Run)[]
        {
            (CampaignCommands.Command(), CampaignCommands.USAGE_TEXT, CampaignCommands.Run),
            (GiftCodeCommands.Command(), GiftCodeCommands.USAGE_TEXT, GiftCodeCommands.Run),
            (CatalogCommands.Command(), CatalogCommands.USAGE_TEXT, CatalogCommands.Run),
            (RewardCatalogCommands.Command(), RewardCatalogCommands.USAGE_TEXT, RewardCatalogCommands.Run),
            (RemoteConfigCommands.Command(), RemoteConfigCommands.USAGE_TEXT, RemoteConfigCommands.Run),
            (PaymentsCommands.Command(), PaymentsCommands.USAGE_TEXT, PaymentsCommands.Run),
            (LedgerCommands.Command(), LedgerCommands.USAGE_TEXT, LedgerCommands.Run),
            (OperatorCommands.Command(), OperatorCommands.USAGE_TEXT, OperatorCommands.Run),
        };
        var root = CommandLineChecks.ProgramCommand("The operator command line on a host services data folder.", "admin");
        root.Add(data);
        root.Add(providerName);
        root.Add(connectionString);
        foreach (var group in groups) root.Add(group.Command);
        // Without a group the command is still parsed whole, so a bad option is named before the missing group.
        root.SetAction(static _ => USAGE);

        var result = root.Parse(args, CommandLineChecks.Parsing);
        var chosen = Array.FindIndex(groups, g => g.Command == result.CommandResult.Command);
        if (result.Action is HelpAction)
        {
            output.WriteLine(chosen < 0 ? USAGE_TEXT : groups[chosen].Usage);
            return OK;
        }
        if (CommandLineChecks.AnswersVersion(result, root, output)) return OK;
        var problem = CommandLineChecks.FirstProblem(result, word => word.StartsWith('-') ? $"Unknown option {word}." : $"Unknown group '{word}'.");
        if (problem != null) return Usage(error, problem);
        if (chosen < 0) return Usage(error, "Name a group: campaign, giftcode, catalog, rewards, remote-config, payments, ledger or operator.");
        var parsed = AdminArguments.From(result, groups[chosen].Command, out problem);
        if (parsed == null) return Usage(error, problem);

        var named = result.GetValue(providerName);
        var provider = DatabaseProvider.Sqlite;
        if (named != null && !HostCommandLine.TryParseProvider(named, out provider)) return Usage(error, $"Unknown database provider '{named}': use sqlite or postgres.");
        var connection = result.GetValue(connectionString);
        if ((provider == DatabaseProvider.Postgres) != (connection != null))
        {
            return Usage(error, provider == DatabaseProvider.Postgres
                ? "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\"."
                : "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.");
        }
        if (context != null) return groups[chosen].Run(context, parsed, output, error);
        using var owned = new AdminContext(result.GetValue(data), time, provider, connection, input);
        return groups[chosen].Run(owned, parsed, output, error);
    }

    /// <summary>A usage problem: its one sentence on the error stream, exit code 2 (--help shows the usage).</summary>
    public static int Usage(TextWriter error, string problem)
    {
        error.WriteLine(problem);
        return USAGE;
    }

    public static int Refuse(TextWriter error, string reason)
    {
        error.WriteLine(reason);
        return REFUSED;
    }

    // The folder and the database apply to every group, so they may come before the group or after its command.
    private static Option<string> Global(string name, string helpName, string description)
    {
        var option = CommandLineChecks.Value<string>(name, helpName, description, $"{name} needs a value.", static (string text, out string value, out string problem) =>
        {
            value = text;
            problem = string.Empty;
            return true;
        });
        option.Recursive = true;
        return option;
    }
}
