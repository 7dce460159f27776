/*
 * Lists store payments that are still waiting and settles one of them as paid or declined. Run
 * chooses between Pending and Settle, and both get their StoreLedger from LedgerOf, which builds
 * one for each call. Settling is tried first and explained afterwards: only when the ledger
 * returns nothing is the transaction looked up to say why. Other admin commands use LedgerOf,
 * Price and the Time overloads for their own listings, so a change of format here shows up there
 * as well.
 */
using System.Globalization;
using HostServices.Data;
using HostServices.Store;

namespace HostServices.Admin;

/// <summary>
/// "payments pending" lists the payments a player chose to make later; "payments settle TRANSACTION [--decline]"
/// settles one: paid, it is delivered at the player's next start like any other purchase; declined, nothing is charged.
/// </summary>
public static class PaymentsCommands
{
    public const string USAGE_TEXT = """
        Usage:
          admin payments pending [--json] --data DIR
          admin payments settle TRANSACTION [--decline] --data DIR
        """;

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("payments", "list and settle payments made with \"pay later\"", Array.Empty<string>(), new[] { "--decline", TextTable.JSON_FLAG });

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return Usage(error, "Name a payments command: pending or settle.");
        // "pending" with --decline misses the first arm and is refused by the second, so the flag
        // is not quietly ignored there.
        return parsed.Positionals[0] switch
        {
            "pending" when parsed.Positionals.Count == 1 && !parsed.Flag("--decline") => Pending(context, parsed.Flag(TextTable.JSON_FLAG), output, error),
            "pending" => Usage(error, "payments pending takes no arguments."),
            "settle" when parsed.Positionals.Count == 2 => Settle(context, parsed.Positionals[1], parsed.Flag("--decline"), output, error),
            "settle" => Usage(error, "payments settle takes one transaction key."),
            var unknown => Usage(error, $"Unknown payments command '{unknown}'."),
        };
    }

    private static int Pending(AdminContext context, bool json, TextWriter output, TextWriter error)
    {
        var ledger = LedgerOf(context, out var problem);
        if (ledger == null) return AdminCommandLine.Refuse(error, problem);
        var rows = ledger.Pending();
        // JSON skips the sentence and goes on to the table writer even with no rows.
        if (rows.Count == 0 && !json)
        {
            output.WriteLine("No payments are pending.");
            return AdminCommandLine.OK;
        }
        var table = new TextTable(("TRANSACTION", "transactionKey", false), ("ACCOUNT", "accountId", false), ("PRODUCT", "productId", false),
            ("PRICE", "priceUsd", true), ("CREATED (UTC)", "created", false));
        foreach (var row in rows) table.Add(row.TransactionKey, row.Order.AccountId, row.Order.ProductId, Price(row.Order.PriceUsd, json), Time(row.CreatedMs, json));
        table.WriteTo(output, json);
        return AdminCommandLine.OK;
    }

    /// <summary>A price as listed: "$4.99" for the eye, "4.99" in JSON.</summary>
    public static string Price(string priceUsd, bool json) => json ? priceUsd : "$" + priceUsd;

    /// <summary>A time as listed: "2027-01-03 14:30:00" (UTC) for the eye, ISO 8601 with its Z in JSON.</summary>
    public static string Time(long ms, bool json) =>
        json ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) : Time(ms);

    private static int Settle(AdminContext context, string key, bool decline, TextWriter output, TextWriter error)
    {
        // Keys of 1 to 100 characters go on; their form is not checked further, and an unknown key
        // is reported after the look-up.
        if (key.Length is 0 or > 100) return AdminCommandLine.Refuse(error, "A transaction key is the txn_... text that payments pending lists.");
        var ledger = LedgerOf(context, out var problem);
        if (ledger == null) return AdminCommandLine.Refuse(error, problem);
        var settled = ledger.Settle(key, decline);
        // Null covers two cases, and Find tells them apart: no such transaction, or one that is
        // not pending. Settling the same key a second time therefore ends in a refusal that names
        // its present state.
        if (settled == null)
        {
            var known = ledger.Find(key);
            return AdminCommandLine.Refuse(error, known == null
                ? $"There is no transaction {key}; payments pending lists the ones waiting."
                : $"Transaction {key} is {known.State}, not pending; only a pending payment can be settled.");
        }
        output.WriteLine(decline
            ? $"Payment {key} declined; nothing was charged."
            : $"Payment {key} settled: {settled.Order.ProductId} for ${settled.Order.PriceUsd} is paid and is delivered at the player's next start.");
        return AdminCommandLine.OK;
    }

    /// <summary>
    /// Returns null when the database cannot be opened, with the problem that OpenDatabase gave, so
    /// callers test for null before using the ledger. The ledger, its receipt signer and the
    /// signer's key store share one database and one clock.
    /// </summary>
    public static StoreLedger? LedgerOf(AdminContext context, out string problem)
    {
        var database = context.OpenDatabase(out problem);
        return database == null ? null : new StoreLedger(database, context.Time, new ReceiptSigner(new ServerKeyStore(database, context.Time)));
    }

    /// <summary>
    /// Whole seconds, cut and not rounded: 1500 gives 1970-01-01 00:00:01, where the JSON form
    /// gives 1970-01-01T00:00:01.500Z. The invariant culture keeps the calendar and the ':' the
    /// same whatever the machine's locale.
    /// </summary>
    public static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);
}
