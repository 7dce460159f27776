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

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("ledger", "an account's store transactions", Array.Empty<string>(), Array.Empty<string>());

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count != 1) return Usage(error, "ledger takes one account id.");
        var account = parsed.Positionals[0];
        if (account.Length > 100 || account.Any(char.IsControl)) return AdminCommandLine.Refuse(error, "An account id is the acc_... text the server gave the account.");
        var ledger = PaymentsCommands.LedgerOf(context, out var problem);
        if (ledger == null) return AdminCommandLine.Refuse(error, problem);
        var rows = ledger.OfAccount(account);
        if (rows.Count == 0)
        {
            output.WriteLine($"Account {account} has no store transactions.");
            return AdminCommandLine.OK;
        }
        output.WriteLine($"{"TRANSACTION",-36}  {"STATE",-8}  {"PRODUCT",-28}  {"PRICE",8}  {"REV",4}  {"CREATED (UTC)",-19}  UPDATED (UTC)");
        foreach (var row in rows)
        {
            output.WriteLine($"{row.TransactionKey,-36}  {row.State,-8}  {row.Order.ProductId,-28}  {"$" + row.Order.PriceUsd,8}  {row.Order.CatalogRevision.ToString(CultureInfo.InvariantCulture),4}  {PaymentsCommands.Time(row.CreatedMs),-19}  {PaymentsCommands.Time(row.UpdatedMs)}");
        }
        return AdminCommandLine.OK;
    }

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);
}
