/*
 * Prints the store transactions of one account as a table, in the order in which the ledger
 * returns them. Run checks the argument before any database is opened, then borrows
 * PaymentsCommands.LedgerOf to build the ledger and PaymentsCommands.Time to print times, so
 * changes to those two show here as well.
 */
using System.Globalization;

namespace HostServices.Admin;

/// <summary>"ledger ACCOUNT": every store transaction of one account with its state, oldest first.</summary>
public static class LedgerCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin ledger ACCOUNT --data DIR
        ACCOUNT is the account id (acc_...). States: PENDING (pay later), DECLINED, PAID, VERIFIED, FINISHED (delivered).
        """;

    public static int Run(AdminContext context, string[] args, TextWriter output, TextWriter error)
    {
        var parsed = AdminArguments.Parse(args, Array.Empty<string>(), Array.Empty<string>(), out var problem);
        if (parsed == null) return Usage(error, problem);
        if (parsed.Help)
        {
            output.WriteLine(USAGE_TEXT);
            return AdminCommandLine.OK;
        }
        if (parsed.Positionals.Count != 1) return Usage(error, "ledger takes one account id.");
        var account = parsed.Positionals[0];
        // The id is echoed in the answers below, so overlong text and control characters such as
        // line breaks are stopped here.
        if (account.Length > 100 || account.Any(char.IsControl)) return AdminCommandLine.Refuse(error, "An account id is the acc_... text the server gave the account.");
        var ledger = PaymentsCommands.LedgerOf(context, out problem);
        if (ledger == null) return AdminCommandLine.Refuse(error, problem);
        var rows = ledger.OfAccount(account);
        // Only the ledger is asked, so an account id that does not exist gets this same answer and
        // a successful exit code.
        if (rows.Count == 0)
        {
            output.WriteLine($"Account {account} has no store transactions.");
            return AdminCommandLine.OK;
        }
        output.WriteLine($"{"TRANSACTION",-36}  {"STATE",-8}  {"PRODUCT",-28}  {"PRICE",8}  {"REV",4}  {"CREATED (UTC)",-19}  UPDATED (UTC)");
        foreach (var row in rows)
        {
            // Widths must stay equal to those of the header. They pad and never cut, so a longer
            // value shifts the rest of its row.
            output.WriteLine($"{row.TransactionKey,-36}  {row.State,-8}  {row.Order.ProductId,-28}  {"$" + row.Order.PriceUsd,8}  {row.Order.CatalogRevision.ToString(CultureInfo.InvariantCulture),4}  {PaymentsCommands.Time(row.CreatedMs),-19}  {PaymentsCommands.Time(row.UpdatedMs)}");
        }
        return AdminCommandLine.OK;
    }

    private static int Usage(TextWriter error, string problem)
    {
        error.WriteLine(problem);
        error.WriteLine(USAGE_TEXT);
        return AdminCommandLine.USAGE;
    }
}
