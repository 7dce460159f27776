/*
 * Reads accounts, sessions, store orders, gift code redeems, ledger rows and catalog revisions for
 * the operator console, and revokes sessions, its one kind of write. Each query opens its own
 * connection, binds the caller's values as parameters and copies the rows into records before the
 * connection closes, so calls share nothing but the database. Listing and revoking sessions form a
 * pair: the list gives out only the start of a token hash, and revoking turns that start back into
 * a range of hashes.
 */
using System.Data.Common;
using System.Globalization;
using HostServices.Data;

namespace HostServices.OperatorConsole;

/// <summary>
/// What the console reads that the API never needs, each query bounded by a page size or a period and served by an
/// index: accounts by name or id, an account's sessions, orders and redeems, and the ledger by day.
/// </summary>
public sealed class ConsoleQueries(HostDatabase database)
{
    /// <summary>
    /// A cut rather than a page step: the queries take no offset, so rows past the 50th are left
    /// out.
    /// </summary>
    public const int PAGE_SIZE = 50;

    /// <summary>How much of a session's token hash the console shows and takes back to revoke it.</summary>
    public const int SHORT_HASH = 12;

    /// <summary>Accounts whose id is <paramref name="query"/> or whose name starts with it (without case), named ones first.</summary>
    public List<AccountRow> FindAccounts(string query)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT id, name, is_guest, created_ms FROM accounts
            WHERE id = @id OR name_key LIKE @prefix ESCAPE '!'
            ORDER BY name_key, id LIMIT @limit;
            """);
        // '!' is doubled first, or the escapes added for '%' and '_' would be doubled as well:
        // "a_b!" becomes "a!_b!!", and the '%' appended below is the only wildcard left. An empty
        // query leaves just that '%', which matches every account with a name_key, up to the
        // limit.
        var escaped = query.ToLowerInvariant().Replace("!", "!!", StringComparison.Ordinal).Replace("%", "!%", StringComparison.Ordinal).Replace("_", "!_", StringComparison.Ordinal);
        command.AddParameter("@id", query);
        command.AddParameter("@prefix", escaped + "%");
        command.AddParameter("@limit", (long)PAGE_SIZE);
        return ReadAccounts(command);
    }

    /// <summary>
    /// Matches the whole id only; null when there is no such account.
    /// </summary>
    public AccountRow? Account(string id)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT id, name, is_guest, created_ms FROM accounts WHERE id = @id;");
        command.AddParameter("@id", id);
        return ReadAccounts(command).FirstOrDefault();
    }

    /// <summary>
    /// Revoked and expired sessions are listed too, so a caller tells the live ones by RevokedMs
    /// and ExpiresMs.
    /// </summary>
    public List<SessionRow> Sessions(string accountId)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT token_hash, created_ms, expires_ms, revoked_ms, last_used_ms FROM sessions WHERE account_id = @account
            ORDER BY created_ms DESC LIMIT @limit;
            """);
        command.AddParameter("@account", accountId);
        command.AddParameter("@limit", (long)PAGE_SIZE);
        using var reader = command.ExecuteReader();
        var rows = new List<SessionRow>();
        while (reader.Read())
        {
            // Only the first twelve characters of the hash leave this method; a stored hash
            // shorter than that would make the slice throw.
            rows.Add(new SessionRow(reader.GetString(0)[..SHORT_HASH], Long(reader, 1), Long(reader, 2), NullableLong(reader, 3), NullableLong(reader, 4)));
        }
        return rows;
    }

    /// <summary>Revokes the account's live sessions whose hash starts with <paramref name="shortHash"/>; how many it revoked.</summary>
    public int RevokeSession(string accountId, string shortHash, long nowMs)
    {
        // Anything but twelve lower-case hex digits revokes nothing. The range below depends on
        // this: a shorter prefix would span more sessions, and other characters need not sort
        // below 'g'.
        if (shortHash.Length != SHORT_HASH || !shortHash.All(char.IsAsciiHexDigitLower)) return 0;
        using var connection = database.Open();
        using var command = connection.Command("""
            UPDATE sessions SET revoked_ms = @now
            WHERE account_id = @account AND token_hash >= @from AND token_hash < @to AND revoked_ms IS NULL AND expires_ms > @now;
            """);
        command.AddParameter("@account", accountId);
        command.AddParameter("@from", shortHash);
        // 'g' sorts just after 'f', the highest hex digit, so the range from "0a1b2c3d4e5f" up to
        // "0a1b2c3d4e5fg" holds the hex hashes that begin with those twelve digits and no others.
        command.AddParameter("@to", shortHash + "g");
        // Serves as both the revocation time and the test for expiry; a session already revoked is
        // not matched and keeps its first time.
        command.AddParameter("@now", nowMs);
        return command.ExecuteNonQuery();
    }

    /// <summary>The account's orders, newest first, each with its ledger row when it was paid or is pending.</summary>
    public List<OrderRow> Orders(string accountId)
    {
        using var connection = database.Open();
        // The left join keeps orders without a ledger row, whose last three columns are then null.
        // An order with several ledger rows would appear once for each, and the limit counts
        // joined rows.
        using var command = connection.Command("""
            SELECT o.order_id, o.product_id, o.title, o.price_usd, o.catalog_revision, o.created_ms, t.transaction_key, t.state, t.updated_ms
            FROM store_orders o LEFT JOIN store_transactions t ON t.order_id = o.order_id
            WHERE o.account_id = @account ORDER BY o.created_ms DESC, o.order_id LIMIT @limit;
            """);
        command.AddParameter("@account", accountId);
        command.AddParameter("@limit", (long)PAGE_SIZE);
        using var reader = command.ExecuteReader();
        var rows = new List<OrderRow>();
        while (reader.Read())
        {
            rows.Add(new OrderRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), (int)Long(reader, 4), Long(reader, 5),
                reader.IsDBNull(6) ? null : reader.GetString(6), reader.IsDBNull(7) ? null : reader.GetString(7), NullableLong(reader, 8)));
        }
        return rows;
    }

    /// <summary>
    /// The redeems of one account or of one code, newest first; accountId wins when both are given.
    /// </summary>
    public List<RedeemRow> Redeems(string? accountId, string? code)
    {
        using var connection = database.Open();
        using var command = connection.Command($"""
            SELECT r.code, c.campaign_id, r.account_id, r.reward_json, r.redeemed_ms FROM gift_redemptions r JOIN gift_codes c ON c.code = r.code
            WHERE {(accountId != null ? "r.account_id = @key" : "r.code = @key")} ORDER BY r.redeemed_ms DESC LIMIT @limit;
            """);
        command.AddParameter("@key", accountId ?? code);
        command.AddParameter("@limit", (long)PAGE_SIZE);
        using var reader = command.ExecuteReader();
        var rows = new List<RedeemRow>();
        while (reader.Read()) rows.Add(new RedeemRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), Long(reader, 4)));
        return rows;
    }

    /// <summary>Ledger rows made on each day of [<paramref name="fromMs"/>, <paramref name="toMs"/>), counted by the state each is in now.</summary>
    public List<(string Day, string State, long Count)> LedgerByDay(long fromMs, long toMs)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT created_ms, state FROM store_transactions WHERE created_ms >= @from AND created_ms < @to;
            """);
        command.AddParameter("@from", fromMs);
        command.AddParameter("@to", toMs);
        using var reader = command.ExecuteReader();
        // Sorted by day and then state; yyyy-MM-dd text sorts in date order. A day without ledger
        // rows gets no entry.
        var counts = new SortedDictionary<(string, string), long>();
        while (reader.Read())
        {
            var day = Day(Long(reader, 0));
            var state = reader.GetString(1);
            counts[(day, state)] = counts.GetValueOrDefault((day, state)) + 1;
        }
        return counts.Select(c => (c.Key.Item1, c.Key.Item2, c.Value)).ToList();
    }

    /// <summary>The newest catalog revisions first.</summary>
    public List<CatalogRevisionRow> CatalogRevisions()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT revision, published_ms, data FROM store_catalogs ORDER BY revision DESC LIMIT @limit;");
        command.AddParameter("@limit", (long)PAGE_SIZE);
        using var reader = command.ExecuteReader();
        var rows = new List<CatalogRevisionRow>();
        while (reader.Read()) rows.Add(new CatalogRevisionRow((int)Long(reader, 0), Long(reader, 1), reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// The day is cut at UTC midnight: 86,399,999 gives 1970-01-01 and 86,400,000 gives 1970-01-02.
    /// </summary>
    public static string Day(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Columns are read by position, so both account queries must select id, name, is_guest and
    /// created_ms in this order.
    /// </summary>
    private static List<AccountRow> ReadAccounts(DbCommand command)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<AccountRow>();
        while (reader.Read()) rows.Add(new AccountRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), Long(reader, 2) != 0, Long(reader, 3)));
        return rows;
    }

    /// <summary>
    /// Convert takes whichever integer type the provider returns, but throws on a NULL column;
    /// those go through NullableLong.
    /// </summary>
    private static long Long(DbDataReader reader, int i) => Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture);

    private static long? NullableLong(DbDataReader reader, int i) => reader.IsDBNull(i) ? null : Long(reader, i);
}

public sealed record AccountRow(string Id, string? Name, bool IsGuest, long CreatedMs);

public sealed record SessionRow(string ShortHash, long CreatedMs, long ExpiresMs, long? RevokedMs, long? LastUsedMs);

/// <summary>
/// TransactionKey, State and UpdatedMs are all null when the order has no ledger row.
/// </summary>
public sealed record OrderRow(string OrderId, string ProductId, string Title, string PriceUsd, int Revision, long CreatedMs, string? TransactionKey, string? State, long? UpdatedMs);

public sealed record RedeemRow(string Code, string Campaign, string AccountId, string RewardJson, long RedeemedMs);

/// <summary>One published store catalog revision.</summary>
public sealed record CatalogRevisionRow(int Revision, long PublishedMs, string Data);
