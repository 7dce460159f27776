/*
 * Runs the two rewards subcommands, with Run choosing Publish or Show from the first positional
 * and passing back its exit code. Both rely on RewardCatalog.Load to parse the text: Publish to
 * validate a file and count its items, Show to turn the stored text back into rows.
 * RewardCatalogStore is given the file's text, not the parsed catalog, and supplies the latest
 * revision with its publish time.
 */
using System.Globalization;
using HostServices.Data;
using HostServices.Rewards;

namespace HostServices.Admin;

/// <summary>
/// "rewards publish FILE" checks the game's reward catalog and makes it the one gift codes and store products are
/// checked against on every node; "rewards show" lists the current one's items.
/// </summary>
public static class RewardCatalogCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin rewards publish FILE --data DIR
          admin rewards show --data DIR
        FILE is the game's reward catalog: {"schemaVersion": 1, "items": [...]}. Each publish is a new revision; gift
        codes and store products are checked against the highest on every node from then on.
        """;

    public static System.CommandLine.Command Command() => AdminArguments.Group("rewards", "publish and show the reward catalog", Array.Empty<string>(), Array.Empty<string>());

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return AdminCommandLine.Usage(error, "Name a rewards command: publish or show.");
        // The count includes the subcommand, so "publish" needs 2 and "show" needs 1. Each bare
        // arm catches the wrong counts its guarded twin let through, and the last arm takes
        // whatever name is left, so the order matters.
        return parsed.Positionals[0] switch
        {
            "publish" when parsed.Positionals.Count == 2 => Publish(context, parsed.Positionals[1], output, error),
            "publish" => AdminCommandLine.Usage(error, "rewards publish takes one file."),
            "show" when parsed.Positionals.Count == 1 => Show(context, output, error),
            "show" => AdminCommandLine.Usage(error, "rewards show takes no arguments."),
            var unknown => AdminCommandLine.Usage(error, $"Unknown rewards command '{unknown}'."),
        };
    }

    private static int Publish(AdminContext context, string file, TextWriter output, TextWriter error)
    {
        if (!AdminFiles.TryRead(file, out var text, out var unreadable)) return AdminCommandLine.Refuse(error, unreadable);
        var catalog = RewardCatalog.Load(text);
        // Load reports a bad catalog through IsValid and Error, which must be looked at before
        // Items is used. An unusable catalog ends here, before the database is opened and a
        // revision is made.
        if (!catalog.IsValid) return AdminCommandLine.Refuse(error, $"The reward catalog cannot be used: {catalog.Error}.");
        var database = context.OpenDatabase(out var closed);
        if (database == null) return AdminCommandLine.Refuse(error, closed);
        var (published, revision) = new RewardCatalogStore(database, context.Time).Publish(text);
        var number = revision.ToString(CultureInfo.InvariantCulture);
        // The item count comes from the catalog parsed above, not from the store. Unchanged
        // content is also a success: the message names the revision already current and the exit
        // code stays OK.
        output.WriteLine(published
            ? $"Published reward catalog revision {number} ({catalog.Items.Count.ToString(CultureInfo.InvariantCulture)} items); gift codes and store products are checked against it now."
            : $"The current reward catalog (revision {number}) has this content already; nothing changed.");
        return AdminCommandLine.OK;
    }

    private static int Show(AdminContext context, TextWriter output, TextWriter error)
    {
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        // An empty store gives null, which is answered with a plain message and OK rather than a
        // refusal.
        if (new RewardCatalogStore(database, context.Time).Latest() is not { } current)
        {
            output.WriteLine("No reward catalog has been published yet.");
            return AdminCommandLine.OK;
        }
        var catalog = RewardCatalog.Load(current.Data);
        output.WriteLine($"Current reward catalog: revision {current.Revision.ToString(CultureInfo.InvariantCulture)}, published {AdminFiles.Time(current.PublishedMs)} ({catalog.Items.Count.ToString(CultureInfo.InvariantCulture)} items)");
        // The widths here must match those of the row below, or the headings drift from their
        // columns. Negative widths align left and pad without cutting, so an ITEM of 10 characters
        // in the 8-wide column pushes the rest of its row 2 places right. AMOUNT is 9 wide because
        // "exactly 1" has 9 characters.
        output.WriteLine($"{"ITEM",-8}  {"NAME",-24}  {"GRANT",-24}  {"AMOUNT",-9}  ENABLED");
        foreach (var item in catalog.Items)
        {
            output.WriteLine($"{item.ItemId,-8}  {item.Name,-24}  {item.GrantKind,-24}  {(item.ExactOne ? "exactly 1" : "any"),-9}  {(item.Enabled ? "yes" : "no")}");
        }
        return AdminCommandLine.OK;
    }
}
