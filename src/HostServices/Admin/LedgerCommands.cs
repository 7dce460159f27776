/*
 * Prints one account's store transactions as a table or as JSON. Run checks the account text, gets
 * a StoreLedger from PaymentsCommands.LedgerOf and turns each row into text cells, borrowing that
 * class's Price and Time so that amounts and times look the same in both commands. It only reads
 * from the ledger, and the first check that fails ends the command with a usage error or a
 * refusal.
 */
using System.Globalization;

namespace HostServices.Admin;

/// <summary>"ledger ACCOUNT": every store transaction of one account with its state, oldest first.</summary>
public static class LedgerCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin ledger ACCOUNT [--json] --data DIR
        ACCOUNT is the account id (acc_...). States: PENDING (pay later), DECLINED, PAID, VERIFIED, FINISHED (delivered).
        """;

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("ledger", "an account's store transactions", Array.Empty<string>(), new[] { TextTable.JSON_FLAG });

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count != 1) return Usage(error, "ledger takes one account id.");
        var account = parsed.Positionals[0];
        // Only length and control characters are tested, so a text without the acc_ prefix still
        // goes on to the look-up. The test comes before the account is echoed in a message.
        if (account.Length > 100 || account.Any(char.IsControl)) return AdminCommandLine.Refuse(error, "An account id is the acc_... text the server gave the account.");
        var ledger = PaymentsCommands.LedgerOf(context, out var problem);
        if (ledger == null) return AdminCommandLine.Refuse(error, problem);
        var rows = ledger.OfAccount(account);
        var json = parsed.Flag(TextTable.JSON_FLAG);
        // An unknown account and one without purchases look the same here, since only the row
        // count is examined. In JSON an empty result goes on to the table writer.
        if (rows.Count == 0 && !json)
        {
            output.WriteLine($"Account {account} has no store transactions.");
            return AdminCommandLine.OK;
        }
        var table = new TextTable(("TRANSACTION", "transactionKey", false), ("STATE", "state", false), ("PRODUCT", "productId", false), ("PRICE", "priceUsd", true),
            ("REV", "catalogRevision", true), ("CREATED (UTC)", "created", false), ("UPDATED (UTC)", "updated", false));
        foreach (var row in rows)
        {
            table.Add(row.TransactionKey, row.State.ToString(), row.Order.ProductId, PaymentsCommands.Price(row.Order.PriceUsd, json),
                row.Order.CatalogRevision.ToString(CultureInfo.InvariantCulture), PaymentsCommands.Time(row.CreatedMs, json), PaymentsCommands.Time(row.UpdatedMs, json));
        }
        table.WriteTo(output, json);
        return AdminCommandLine.OK;
    }

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);
}
