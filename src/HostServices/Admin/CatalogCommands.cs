/*
 * Handles the admin commands that publish a store catalog file and print the current one. Run
 * picks the command from the positional words and passes on its exit code; both branches open the
 * database through the AdminContext and work on a StoreCatalogStore built for that one call, so
 * nothing is kept here between calls. Publishing goes from file text to parsed document to stored
 * revision, and a failure at one stage refuses before the next begins. Showing goes the other way,
 * from the stored text back through the same parser to table rows.
 */
using System.Globalization;
using HostServices.Data;
using HostServices.Store;

namespace HostServices.Admin;

/// <summary>
/// "catalog publish FILE" checks a catalog and publishes it as a new revision; "catalog show" prints the current one.
/// A published revision is never edited: an edit goes out under a higher revision.
/// </summary>
public static class CatalogCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin catalog publish FILE --data DIR
          admin catalog show [--json] --data DIR
        FILE is a store catalog: {"schemaVersion": 1, "revision": N, "products": [...]}. Publishing the current revision
        again is accepted only with identical content; an edit needs a higher revision.
        """;

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("catalog", "publish and show the store catalog", Array.Empty<string>(), new[] { TextTable.JSON_FLAG });

    /// <summary>
    /// The guarded arms come before the bare ones, so a known word with the wrong number of
    /// arguments gets its own usage message: "publish" alone has a count of 1, misses the guard for
    /// 2 and falls to the second arm.
    /// </summary>
    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return Usage(error, "Name a catalog command: publish or show.");
        return parsed.Positionals[0] switch
        {
            "publish" when parsed.Positionals.Count == 2 => Publish(context, parsed.Positionals[1], output, error),
            "publish" => Usage(error, "catalog publish takes one file."),
            "show" when parsed.Positionals.Count == 1 => Show(context, parsed.Flag(TextTable.JSON_FLAG), output, error),
            "show" => Usage(error, "catalog show takes no arguments."),
            var unknown => Usage(error, $"Unknown catalog command '{unknown}'."),
        };
    }

    private static int Publish(AdminContext context, string file, TextWriter output, TextWriter error)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AdminCommandLine.Refuse(error, File.Exists(file) ? $"The file {file} cannot be read ({e.GetType().Name})." : $"The file {file} does not exist.");
        }
        // A null result is passed on to the parser and does not stop the publish; only a reward
        // catalog that is kept but invalid does.
        var rewards = context.RewardCatalogIfKept();
        if (rewards is { IsValid: false }) return AdminCommandLine.Refuse(error, $"The server's reward catalog is unusable ({rewards.Error}), so products cannot be checked.");
        var document = StoreCatalogDocument.Parse(text, rewards, out var fault);
        if (document == null) return AdminCommandLine.Refuse(error, $"The catalog is refused: {fault}");
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        var (outcome, current) = new StoreCatalogStore(database, context.Time).Publish(document);
        var revision = document.Revision.ToString(CultureInfo.InvariantCulture);
        switch (outcome)
        {
            case CatalogPublishOutcome.Published:
                output.WriteLine($"Published store catalog revision {revision} ({document.Offers.Count} products); it is the current catalog now.");
                return AdminCommandLine.OK;
            case CatalogPublishOutcome.Unchanged:
                output.WriteLine($"Revision {revision} is already published with this content; nothing changed.");
                return AdminCommandLine.OK;
            case CatalogPublishOutcome.RevisionTaken:
                return AdminCommandLine.Refuse(error, $"Revision {revision} is already published with other content; publish the edit as a revision higher than {current.ToString(CultureInfo.InvariantCulture)}.");
            // What is left is a revision below the current one, for example 4 when 7 is current;
            // the message gives the current number so that the next try can go above it.
            default:
                return AdminCommandLine.Refuse(error, $"Revision {revision} is older than the current revision {current.ToString(CultureInfo.InvariantCulture)}; publish a higher revision.");
        }
    }

    private static int Show(AdminContext context, bool json, TextWriter output, TextWriter error)
    {
        var database = context.OpenDatabase(out var problem);
        if (database == null) return AdminCommandLine.Refuse(error, problem);
        var current = new StoreCatalogStore(database, context.Time).Current();
        if (current == null)
        {
            // JSON readers get an empty array instead of a sentence, so the output still parses.
            if (json) output.WriteLine("[]");
            else output.WriteLine("No store catalog has been published yet.");
            return AdminCommandLine.OK;
        }
        // Stored text that does not parse against the reward catalog is parsed again without one,
        // so a later change of rewards need not hide the published products. The document is null
        // only when both tries fail.
        var document = StoreCatalogDocument.Parse(current.Value.Data, context.RewardCatalogIfKept(), out _) ?? StoreCatalogDocument.Parse(current.Value.Data, null, out _);
        var revision = current.Value.Revision.ToString(CultureInfo.InvariantCulture);
        if (!json) output.WriteLine($"Current store catalog: revision {revision}");
        // Read once, so that every row's sale state is judged at the same instant.
        var now = context.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var table = new TextTable(("SLOT", "slotId", false), ("PRODUCT", "productId", false), ("PRICE", "priceUsd", true), ("SALE", "onSale", false),
            ("TITLE", "title", false), ("REWARDS", "rewardJson", false), ("REV", "revision", true));
        foreach (var offer in document?.Offers ?? [])
            table.Add(offer.SlotId, offer.ProductId, PaymentsCommands.Price(offer.PriceUsd, json), offer.IsOnSale(now) ? "yes" : "no", offer.Title, offer.RewardJson, revision);
        // With no readable document the text form ends after the revision line; the JSON form
        // still writes its table, which then has no rows.
        if (document == null && !json) return AdminCommandLine.OK;
        table.WriteTo(output, json);
        return AdminCommandLine.OK;
    }

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);
}
