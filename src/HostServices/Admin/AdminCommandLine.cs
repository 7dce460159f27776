using HostServices.Data;

namespace HostServices.Admin;

/// <summary>
/// The operator command line: "admin GROUP COMMAND [options]" on a server's data folder. Exit codes: 0 done, 1 refused
/// or failed (the reason in one sentence on the error stream), 2 usage. Each group is its own class, one line here.
/// </summary>
public static class AdminCommandLine
{
    public const int OK = 0;
    public const int REFUSED = 1;
    public const int USAGE = 2;

    public const string USAGE_TEXT = """
        Usage: admin GROUP COMMAND [options] --data DIR
          --data DIR   the host services' data folder (a game's data folder finds its embedded server inside)
          --database-provider postgres --connection-string "Host=...;Database=...;Username=..."
                       the PostgreSQL database the server nodes share, instead of the folder's SQLite file
        Groups:
          campaign     create, list, open and close gift-code campaigns
          giftcode     create and list gift codes
          catalog      publish and show the store catalog
          payments     list and settle payments made with "pay later"
          ledger       an account's store transactions
        Run "admin GROUP --help" for a group's commands.
        """;

    /// <summary>Runs one command; <paramref name="args"/> starts after "admin".</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, TimeProvider? time = null)
    {
        string? data = null;
        string? providerName = null;
        string? connectionString = null;
        string? group = null;
        var help = false;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--data" or "--database-provider" or "--connection-string")
            {
                if (i + 1 >= args.Length) return Usage(error, $"{args[i]} needs a value.");
                var value = args[++i];
                if (args[i - 1] == "--data") data = value;
                else if (args[i - 1] == "--database-provider") providerName = value;
                else connectionString = value;
            }
            else if (group == null && !args[i].StartsWith('-'))
            {
                group = args[i];
            }
            else
            {
                help |= args[i] is "--help" or "-h";
                rest.Add(args[i]);
            }
        }
        if (group == null)
        {
            if (!help) return Usage(error, "Name a group.");
            output.WriteLine(USAGE_TEXT);
            return OK;
        }
        var provider = providerName switch
        {
            null or "sqlite" => DatabaseProvider.Sqlite,
            "postgres" => DatabaseProvider.Postgres,
            _ => (DatabaseProvider?)null,
        };
        if (provider == null) return Usage(error, $"Unknown database provider '{providerName}': use sqlite or postgres.");
        if ((provider == DatabaseProvider.Postgres) != (connectionString != null))
        {
            return Usage(error, provider == DatabaseProvider.Postgres
                ? "--database-provider postgres needs --connection-string \"Host=...;Database=...;Username=...\"."
                : "--connection-string is for --database-provider postgres; SQLite keeps its file in the data folder.");
        }
        using var context = new AdminContext(data, time, provider.Value, connectionString);
        var groupArgs = rest.ToArray();
        return group switch
        {
            "campaign" => CampaignCommands.Run(context, groupArgs, output, error),
            "giftcode" => GiftCodeCommands.Run(context, groupArgs, output, error),
            "catalog" => CatalogCommands.Run(context, groupArgs, output, error),
            "payments" => PaymentsCommands.Run(context, groupArgs, output, error),
            "ledger" => LedgerCommands.Run(context, groupArgs, output, error),
            var unknown => Usage(error, $"Unknown group '{unknown}'."),
        };
    }

    public static int Usage(TextWriter error, string problem)
    {
        if (problem.Length > 0) error.WriteLine(problem);
        error.WriteLine(USAGE_TEXT);
        return USAGE;
    }

    public static int Refuse(TextWriter error, string reason)
    {
        error.WriteLine(reason);
        return REFUSED;
    }
}
