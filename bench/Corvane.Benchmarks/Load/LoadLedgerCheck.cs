/*
 * Compares the server's tables with what each load client recorded for itself, and answers one
 * line of text per disagreement, so an empty list means that the comparisons held. Run checks the
 * gift codes with SQL counts, loads redemptions, store transactions and snapshots into
 * dictionaries keyed by account id, then goes through the clients in memory. The checks append to
 * one shared problems list and carry on after a difference, so one run can report several. It has
 * to run after the clients have settled, because a request still open on a client's side can show
 * up as a difference.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using HostServices.Data;

namespace Corvane.Benchmarks.Load;

/// <summary>
/// After a run, from the server's own tables: each code's count equals its recorded redemptions and holds its limits,
/// every account's uses equal its redemptions, no transaction is recorded twice, each account's redemptions are exactly
/// the ones its client was granted, every order was paid once and every store transaction verified and finished once
/// for the client it was granted to, and each account's stored snapshot has the version of its successful uploads
/// and holds every one of its grants once (its coins the sum of their rewards). Each failed check is one line.
/// </summary>
internal static class LoadLedgerCheck
{
    /// <summary>
    /// Only disagreements become lines in the list. A failing query, or stored JSON that cannot be
    /// parsed or lacks an expected property, throws out of here instead.
    /// </summary>
    public static List<string> Run(HostDatabase database, IReadOnlyList<LoadClient> clients, LoadCodes codes)
    {
        var problems = new List<string>();
        using var connection = database.Open();
        CheckCodes(connection, codes, problems);
        // Each of the three loads reads its whole result and disposes its reader before the next
        // command uses the same connection.
        var ledger = Redemptions(connection);
        var store = Transactions(connection);
        var snapshots = Snapshots(connection);
        // Counted over the whole table rather than per client, so the message gives a number and
        // no client name.
        using var orders = connection.Command("SELECT COUNT(*) FROM store_orders o WHERE NOT EXISTS (SELECT 1 FROM store_transactions t WHERE t.order_id = o.order_id);");
        var unpaid = Convert.ToInt64(orders.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (unpaid > 0) problems.Add($"{unpaid} order(s) were never paid.");
        foreach (var client in clients)
        {
            // An account without rows is missing from the dictionary. The empty list put in its
            // place keeps the client in the checks, so grants it counted that were never recorded
            // are still reported.
            ledger.TryGetValue(client.AccountId, out var rows);
            rows ??= new List<(string Key, string Code, long Coins)>();
            store.TryGetValue(client.AccountId, out var bought);
            bought ??= new List<(string Key, string State, long Coins)>();
            CheckAccount(client, rows, problems);
            CheckPurchases(client, bought, problems);
            if (!snapshots.TryGetValue(client.AccountId, out var snapshot)) problems.Add($"{client.Name} has no stored snapshot after {client.Uploads} upload(s).");
            else CheckSnapshot(client, rows, bought, snapshot.Version, snapshot.Document, problems);
        }
        return problems;
    }

    /// <summary>
    /// Compares three separate tallies per code: the counter on the code, the sum of the
    /// per-account counters, and the number of redemption rows. With 10, 10 and 9, for example, a
    /// use was counted without its redemption being stored.
    /// </summary>
    private static void CheckCodes(DbConnection connection, LoadCodes codes, List<string> problems)
    {
        foreach (var code in new[] { codes.Open, codes.Scarce })
        {
            var used = Scalar(connection, "SELECT used_count FROM gift_codes WHERE code = @code;", code.Code);
            var recorded = Scalar(connection, "SELECT COUNT(*) FROM gift_redemptions WHERE code = @code;", code.Code);
            // SUM over no rows is NULL, which Convert.ToInt64 would reject as DBNull; COALESCE
            // makes a code nobody redeemed read as 0.
            var uses = Scalar(connection, "SELECT COALESCE(SUM(uses), 0) FROM gift_code_uses WHERE code = @code;", code.Code);
            var overLimit = Scalar(connection, "SELECT COUNT(*) FROM gift_code_uses WHERE code = @code AND uses > " + code.PerAccountLimit.ToString(CultureInfo.InvariantCulture) + ";", code.Code);
            if (used != recorded || uses != recorded) problems.Add($"{code.Code}: the code counts {used} use(s) and the accounts {uses}, but {recorded} redemption(s) are recorded.");
            if (overLimit > 0) problems.Add($"{code.Code}: {overLimit} account(s) redeemed it more than {code.PerAccountLimit} time(s).");
            if (code.TotalLimit is { } total && used > total) problems.Add($"{code.Code}: used {used} times over its total limit of {total}.");
            // A refusal for the total limit is right only when every use is gone: with a limit of
            // 500, a refusal seen while the final count is 499 is reported. Without such a
            // refusal, ending below the limit is fine.
            if (code.TotalLimit is { } limit && codes.TotalLimitSeen && used != limit) problems.Add($"{code.Code}: refused as used up at {used} of {limit} use(s).");
            // Each account's uses of the code are exactly its recorded redemptions of it.
            var mismatched = Scalar(connection, """
                SELECT COUNT(*) FROM gift_code_uses u
                WHERE u.code = @code AND u.uses <> (SELECT COUNT(*) FROM gift_redemptions r WHERE r.code = u.code AND r.account_id = u.account_id);
                """, code.Code);
            // Finds what equal sums hide: uses of 3 and 1 against redemptions of 2 and 2 both
            // total 4, yet both accounts are counted here. An account with redemptions but no
            // gift_code_uses row is not visited by this query; it makes the sums compared above
            // differ instead.
            if (mismatched > 0) problems.Add($"{code.Code}: {mismatched} account(s) have a use count that differs from their redemptions.");
        }
        // The difference is the number of surplus rows, taken across both codes: 5 rows with 4
        // distinct keys give 1.
        using var keys = connection.Command("SELECT COUNT(*) - COUNT(DISTINCT transaction_key) FROM gift_redemptions;");
        if (Convert.ToInt64(keys.ExecuteScalar(), CultureInfo.InvariantCulture) != 0) problems.Add("A transaction key is recorded more than once.");
    }

    private static void CheckAccount(LoadClient client, List<(string Key, string Code, long Coins)> rows, List<string> problems)
    {
        var recorded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows) recorded.Add(row.Key);
        if (!recorded.SetEquals(client.Granted))
        {
            // Turns the set into the keys found on one side only, so the message can count them
            // and name one. Recorded a, b against granted b, c leaves a, c: 2 differ. The set no
            // longer holds the recorded keys after this.
            recorded.SymmetricExceptWith(client.Granted);
            problems.Add($"{client.Name}: {rows.Count} redemption(s) recorded, {client.Granted.Count} granted; {recorded.Count} differ (such as {First(recorded)}).");
        }
        // Per code too: a grant the client counted for one code must not be recorded against another.
        foreach (var (code, count) in client.RedeemedPerCode)
        {
            // Counts the rows again for each code the client has a tally for; the key comparison
            // above ignores the code a key was stored under.
            var onCode = 0;
            foreach (var row in rows)
            {
                if (row.Code == code) onCode++;
            }
            if (onCode != count) problems.Add($"{client.Name}: {onCode} redemption(s) of {code} recorded, {count} granted.");
        }
    }

    /// <summary>
    /// The state and the key set are judged separately, so a transaction the client knows about is
    /// still reported when it never reached FINISHED.
    /// </summary>
    private static void CheckPurchases(LoadClient client, List<(string Key, string State, long Coins)> bought, List<string> problems)
    {
        var recorded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in bought)
        {
            recorded.Add(row.Key);
            if (row.State != "FINISHED") problems.Add($"{client.Name}: transaction {row.Key} was left {row.State}.");
        }
        if (!recorded.SetEquals(client.Purchased)) problems.Add($"{client.Name}: {bought.Count} store transaction(s) recorded, {client.Purchased.Count} granted.");
    }

    private static void CheckSnapshot(LoadClient client, List<(string Key, string Code, long Coins)> rows, List<(string Key, string State, long Coins)> bought, long version, string document, List<string> problems)
    {
        // The first upload stores version 1 and each later one adds 1, so the version must equal
        // the client's upload count. A lower version means a lost upload, a higher one a write the
        // client did not count.
        if (version != client.Uploads) problems.Add($"{client.Name}: the snapshot is at version {version} after {client.Uploads} successful upload(s).");
        using var parsed = JsonDocument.Parse(document);
        var root = parsed.RootElement;
        var saved = new HashSet<string>(StringComparer.Ordinal);
        var entries = 0;
        foreach (var key in root.GetProperty("processedRedeems").EnumerateArray())
        {
            entries++;
            saved.Add(key.GetString() ?? string.Empty);
        }
        // The set drops repeats, so the comparison with the ledger below cannot see them; 3
        // entries with 2 distinct keys are caught only by this count.
        if (entries != saved.Count) problems.Add($"{client.Name}: the snapshot lists a transaction more than once.");
        // Runs on through the gift rows and then the purchase rows, and is compared once at the
        // end: two gifts of 50 and one pack of 100 must leave 200 in the wallet.
        long coins = 0;
        var ledger = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            ledger.Add(row.Key);
            coins += row.Coins;
        }
        if (!saved.SetEquals(ledger)) problems.Add($"{client.Name}: the snapshot holds {saved.Count} gift grant(s), the ledger {ledger.Count}.");
        var purchased = new HashSet<string>(StringComparer.Ordinal);
        // Reused for the second array, so it has to start from 0 again.
        entries = 0;
        foreach (var key in root.GetProperty("processedTransactions").EnumerateArray())
        {
            entries++;
            purchased.Add(key.GetString() ?? string.Empty);
        }
        var finished = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in bought)
        {
            finished.Add(row.Key);
            coins += row.Coins;
        }
        if (entries != purchased.Count) problems.Add($"{client.Name}: the snapshot lists a store transaction more than once.");
        if (!purchased.SetEquals(finished)) problems.Add($"{client.Name}: the snapshot holds {purchased.Count} purchase(s), the ledger {finished.Count}.");
        // This property and the two key arrays are written by UploadOperation when it builds the
        // snapshot; a renamed property must change in both places.
        var savedCoins = root.GetProperty("wallet").GetProperty("coins").GetInt64();
        if (savedCoins != coins) problems.Add($"{client.Name}: the snapshot holds {savedCoins} coins, the ledger's rewards add up to {coins}.");
    }

    /// <summary>Every recorded redemption by account, with the coins its stored reward grants.</summary>
    private static Dictionary<string, List<(string Key, string Code, long Coins)>> Redemptions(DbConnection connection) =>
        RewardRowsByAccount(connection, "SELECT account_id, transaction_key, code, reward_json FROM gift_redemptions;");

    /// <summary>Every store transaction by account, with its state and the coins its order's rewards grant.</summary>
    private static Dictionary<string, List<(string Key, string State, long Coins)>> Transactions(DbConnection connection) =>
        RewardRowsByAccount(connection, "SELECT t.account_id, t.transaction_key, t.state, o.reward_json FROM store_transactions t JOIN store_orders o ON o.order_id = t.order_id;");

    /// <summary>Rows of (account, key, a second text, reward JSON) grouped by account, each reward read as its coins.</summary>
    private static Dictionary<string, List<(string, string, long)>> RewardRowsByAccount(DbConnection connection, string sql)
    {
        // Account ids compare ordinally, so ids that differ only in case stay separate accounts.
        var byAccount = new Dictionary<string, List<(string, string, long)>>(StringComparer.Ordinal);
        using var command = connection.Command(sql);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var account = reader.GetString(0);
            if (!byAccount.TryGetValue(account, out var rows)) byAccount[account] = rows = new List<(string, string, long)>();
            // Columns are read by position, so both callers must select account, key, second text
            // and reward JSON in that order.
            rows.Add((reader.GetString(1), reader.GetString(2), CoinsOf(reader.GetString(3))));
        }
        return byAccount;
    }

    private static Dictionary<string, (long Version, string Document)> Snapshots(DbConnection connection)
    {
        // Holds one snapshot per account; if the query gave two rows for an account, the later one
        // would replace the earlier.
        var byAccount = new Dictionary<string, (long, string)>(StringComparer.Ordinal);
        using var command = connection.Command("SELECT account_id, version, document FROM cloud_snapshots;");
        using var reader = command.ExecuteReader();
        while (reader.Read()) byAccount[reader.GetString(0)] = (Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture), reader.GetString(2));
        return byAccount;
    }

    /// <summary>The coins a reward list grants (every item the load runs grant is coins).</summary>
    public static long CoinsOf(string rewardJson)
    {
        // Expects a JSON array whose items each have an integer amount. The item id is not looked
        // at, so an item of another kind would be added as coins too; an empty array gives 0.
        using var reward = JsonDocument.Parse(rewardJson);
        long coins = 0;
        foreach (var item in reward.RootElement.EnumerateArray()) coins += item.GetProperty("amount").GetInt64();
        return coins;
    }

    private static long Scalar(DbConnection connection, string sql, string code)
    {
        using var command = connection.Command(sql);
        command.AddParameter("@code", code);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Picks an arbitrary key as the example in a message, since a HashSet promises no order, and
    /// answers "none" for an empty set.
    /// </summary>
    private static string First(HashSet<string> keys)
    {
        foreach (var key in keys) return key;
        return "none";
    }
}
