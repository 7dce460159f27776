using System.Globalization;
using System.Text.RegularExpressions;

namespace HostServices.Admin;

/// <summary>
/// "campaign create ID [--name TEXT] [--closed]", "campaign list", "campaign open ID", "campaign close ID". A campaign
/// is the on/off switch of its gift codes: a closed one's codes answer "closed" until it is opened again.
/// </summary>
public static partial class CampaignCommands
{
    public const int MAXIMUM_NAME = 80;

    public const string USAGE_TEXT = """
        Usage:
          admin campaign create ID [--name TEXT] [--closed] --data DIR
          admin campaign list [--json] --data DIR
          admin campaign open ID --data DIR
          admin campaign close ID --data DIR
        A campaign id has 1 to 40 lower-case letters, digits, '-' or '_', starting with a letter or digit.
        """;

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("campaign", "create, list, open and close gift-code campaigns", new[] { "--name" }, new[] { "--closed", TextTable.JSON_FLAG });

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return Usage(error, "Name a campaign command: create, list, open or close.");
        var command = parsed.Positionals[0];
        var operands = parsed.Positionals.Count - 1;
        if (command == "list")
        {
            if (operands != 0 || parsed.Value("--name") != null || parsed.Flag("--closed")) return Usage(error, "campaign list takes no arguments.");
            return List(context, parsed.Flag(TextTable.JSON_FLAG), output, error);
        }
        if (command is not ("create" or "open" or "close")) return Usage(error, $"Unknown campaign command '{command}'.");
        if (operands != 1) return Usage(error, $"campaign {command} takes one campaign id.");
        if (command != "create" && (parsed.Value("--name") != null || parsed.Flag("--closed"))) return Usage(error, $"campaign {command} takes only the campaign id.");
        var id = parsed.Positionals[1];
        if (!IdRule().IsMatch(id)) return AdminCommandLine.Refuse(error, $"'{id}' is not a campaign id: it has 1 to 40 lower-case letters, digits, '-' or '_', starting with a letter or digit.");
        return command == "create" ? Create(context, id, parsed.Value("--name"), !parsed.Flag("--closed"), output, error) : Switch(context, id, command == "open", output, error);
    }

    private static int Create(AdminContext context, string id, string? name, bool open, TextWriter output, TextWriter error)
    {
        name = name?.Trim() ?? id;
        if (name.Length == 0 || name.Length > MAXIMUM_NAME || name.Any(char.IsControl)) return AdminCommandLine.Refuse(error, $"A campaign name has 1 to {MAXIMUM_NAME} printable characters.");
        var store = context.GiftCodes(out var problem);
        if (store == null) return AdminCommandLine.Refuse(error, problem);
        if (!store.TryCreateCampaign(id, name, open)) return AdminCommandLine.Refuse(error, $"A campaign '{id}' already exists.");
        output.WriteLine($"Campaign {id} created, {(open ? "open" : "closed")}.");
        return AdminCommandLine.OK;
    }

    private static int Switch(AdminContext context, string id, bool open, TextWriter output, TextWriter error)
    {
        var store = context.GiftCodes(out var problem);
        if (store == null) return AdminCommandLine.Refuse(error, problem);
        if (!store.SetCampaignOpen(id, open)) return AdminCommandLine.Refuse(error, $"There is no campaign '{id}'.");
        output.WriteLine($"Campaign {id} is {(open ? "open" : "closed")}.");
        return AdminCommandLine.OK;
    }

    private static int List(AdminContext context, bool json, TextWriter output, TextWriter error)
    {
        var store = context.GiftCodes(out var problem);
        if (store == null) return AdminCommandLine.Refuse(error, problem);
        var campaigns = store.ListCampaigns();
        if (campaigns.Count == 0 && !json)
        {
            output.WriteLine("No campaigns yet.");
            return AdminCommandLine.OK;
        }
        var table = new TextTable(("CAMPAIGN", "campaignId", false), ("STATE", "state", false), ("CODES", "codes", true), ("NAME", "name", false));
        foreach (var campaign in campaigns) table.Add(campaign.Id, campaign.IsOpen ? "open" : "closed", campaign.CodeCount.ToString(CultureInfo.InvariantCulture), campaign.Name);
        table.WriteTo(output, json);
        return AdminCommandLine.OK;
    }

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);

    // \z, not $: $ also matches before a final line feed.
    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,39}\\z")]
    private static partial Regex IdRule();
}
