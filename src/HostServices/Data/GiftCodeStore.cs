/*
 * Keeps gift campaigns and codes in the database and hands out their rewards. Management methods
 * create, list and switch rows with single statements, while a redemption goes from Redeem to
 * RedeemOnce, which reads the code, looks for an earlier answer, checks campaign and window, then
 * writes three rows in one transaction. A refusal after the writes have begun rolls them all back,
 * so a redemption row exists only together with its counted uses. Nothing is cached between calls:
 * each opens its own connection, and the private helpers that take a connection run inside the
 * caller's transaction when given one.
 */
using System.Data.Common;

namespace HostServices.Data;

/// <summary>
/// Campaigns, gift codes and their redemptions. A redemption is one transaction whose limits are decided by the
/// statements themselves (a conditional upsert of the account's uses, a conditional increment of the code's total),
/// so two redemptions racing for the last use can never both win, on any store. The same request (account, code,
/// request id) is answered with the same transaction however often it arrives.
/// </summary>
public sealed class GiftCodeStore(HostDatabase database, TimeProvider time, Metrics.HostMetrics? metrics = null)
{
    /// <summary>
    /// The order is a contract: ReadCode(reader) picks these columns by position, 0 to 8, and the
    /// VALUES list in TryCreateCode follows the same sequence. A column added or moved here must
    /// change in both.
    /// </summary>
    private const string CODE_COLUMNS = "code, campaign_id, reward_json, total_limit, per_account_limit, starts_ms, ends_ms, used_count, created_ms";

    /// <summary>False when a campaign with that id exists already.</summary>
    public bool TryCreateCampaign(string id, string name, bool open)
    {
        using DbConnection connection = database.Open();
        // On a duplicate id the statement writes no row, so the existing campaign keeps its name
        // and switch and the row count of 0 becomes false.
        using var command = connection.Command("INSERT INTO gift_campaigns (id, name, is_open, created_ms) VALUES (@id, @name, @open, @now) ON CONFLICT (id) DO NOTHING;");
        command.AddParameter("@id", id);
        command.AddParameter("@name", name);
        command.AddParameter("@open", open ? 1L : 0L);
        command.AddParameter("@now", Now());
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>Switches a campaign on or off; false when there is no such campaign.</summary>
    public bool SetCampaignOpen(string id, bool open)
    {
        using DbConnection connection = database.Open();
        // The count is of rows matched, not of values changed, so setting a campaign to the state
        // it already has still returns true.
        using var command = connection.Command("UPDATE gift_campaigns SET is_open = @open WHERE id = @id;");
        command.AddParameter("@id", id);
        command.AddParameter("@open", open ? 1L : 0L);
        return command.ExecuteNonQuery() == 1;
    }

    /// <summary>
    /// ON CONFLICT (id) elsewhere relies on ids being unique, so the list holds one campaign or
    /// none, and none becomes null.
    /// </summary>
    public GiftCampaign? FindCampaign(string id) => Campaigns("WHERE c.id = @id", id).FirstOrDefault();

    public IReadOnlyList<GiftCampaign> ListCampaigns() => Campaigns(string.Empty, null);

    /// <summary>False when the code exists already (in any campaign).</summary>
    public bool TryCreateCode(GiftCode code)
    {
        using DbConnection connection = database.Open();
        // Only seven values come from the record. The used count starts at a literal 0 and the
        // creation time is the clock's, so UsedCount and CreatedMs of the argument are ignored.
        using var command = connection.Command($"""
            INSERT INTO gift_codes ({CODE_COLUMNS})
            VALUES (@code, @campaign, @reward, @total, @perAccount, @starts, @ends, 0, @now) ON CONFLICT (code) DO NOTHING;
            """);
        command.AddParameter("@code", code.Code);
        command.AddParameter("@campaign", code.CampaignId);
        command.AddParameter("@reward", code.RewardJson);
        command.AddParameter("@total", code.TotalLimit);
        command.AddParameter("@perAccount", code.PerAccountLimit);
        command.AddParameter("@starts", code.StartsMs);
        command.AddParameter("@ends", code.EndsMs);
        command.AddParameter("@now", Now());
        return command.ExecuteNonQuery() == 1;
    }

    public GiftCode? FindCode(string code)
    {
        using DbConnection connection = database.Open();
        return ReadCode(connection, null, code);
    }

    /// <summary>Every code, or a campaign's, in the order they were made.</summary>
    public IReadOnlyList<GiftCode> ListCodes(string? campaignId)
    {
        using DbConnection connection = database.Open();
        // The filter and its parameter depend on the same null test and must stay paired. Ordering
        // by code as well settles ties between codes made in the same millisecond.
        using var command = connection.Command($"SELECT {CODE_COLUMNS} FROM gift_codes {(campaignId == null ? string.Empty : "WHERE campaign_id = @campaign")} ORDER BY created_ms, code;");
        if (campaignId != null) command.AddParameter("@campaign", campaignId);
        using var reader = command.ExecuteReader();
        var codes = new List<GiftCode>();
        while (reader.Read()) codes.Add(ReadCode(reader));
        return codes;
    }

    /// <summary>
    /// Redeems <paramref name="code"/> (already in its stored form) for the account. The checks run in this order:
    /// unknown code, a repeat of an answered request, closed campaign, window, the account's limit, the total limit.
    /// </summary>
    public GiftRedemption Redeem(string accountId, string code, string requestId)
    {
        // Counted after the outcome is known, refusals and replays included; a redemption that
        // throws is not counted.
        var redemption = RedeemOnce(accountId, code, requestId);
        metrics?.Redeem(redemption.Outcome);
        return redemption;
    }

    /// <summary>
    /// Returns before the first write leave the transaction uncommitted, and disposing it ends it
    /// with nothing changed. Refusals are not stored, so the same request id may still succeed
    /// later, for instance once the campaign is opened.
    /// </summary>
    private GiftRedemption RedeemOnce(string accountId, string code, string requestId)
    {
        // Read once, so the time tested against the window is also the time stored and returned.
        var now = Now();
        using (DbConnection connection = database.Open())
        using (var transaction = connection.BeginTransaction())
        {
            var stored = ReadCode(connection, transaction, code);
            if (stored == null) return GiftRedemption.Refused(GiftRedeemOutcome.NotFound);
            // Looked up before the campaign and window checks, so a client that lost the first
            // answer still gets its transaction after the code has expired or its campaign has
            // closed.
            var earlier = FindRedemption(connection, transaction, accountId, code, requestId);
            if (earlier != null) return earlier;
            if (!IsOpen(connection, transaction, stored.CampaignId)) return GiftRedemption.Refused(GiftRedeemOutcome.Closed);
            // With a start of 1000 and an end of 2000, times 1000 to 1999 pass, 999 is NotStarted
            // and 2000 is Expired. A null bound skips its check.
            if (stored.StartsMs is { } starts && now < starts) return GiftRedemption.Refused(GiftRedeemOutcome.NotStarted);
            if (stored.EndsMs is { } ends && now >= ends) return GiftRedemption.Refused(GiftRedeemOutcome.Expired);

            var transactionKey = "gift_" + Guid.NewGuid().ToString("N");
            // Claims the request id before any use is counted, so a concurrent repeat stops here
            // and cannot spend a second use. The reward is copied into the row because a replay
            // answers from this row, not from the code's.
            using (var insert = connection.Command("""
                INSERT INTO gift_redemptions (transaction_key, code, account_id, request_id, reward_json, redeemed_ms)
                VALUES (@key, @code, @account, @request, @reward, @now) ON CONFLICT (account_id, code, request_id) DO NOTHING;
                """, transaction))
            {
                insert.AddParameter("@key", transactionKey);
                insert.AddParameter("@code", code);
                insert.AddParameter("@account", accountId);
                insert.AddParameter("@request", requestId);
                insert.AddParameter("@reward", stored.RewardJson);
                insert.AddParameter("@now", now);
                if (insert.ExecuteNonQuery() == 0)
                {
                    // The same request won a race with itself on another connection: answer what that one stored.
                    transaction.Rollback();
                    return Replay(accountId, code, requestId);
                }
            }
            // The first use inserts a row with 1; later ones add 1 only while below the limit.
            // With a limit of 2, the second redemption moves uses from 1 to 2, and the third finds
            // 2 < 2 false, changes no row and is refused.
            using (var uses = connection.Command("""
                INSERT INTO gift_code_uses (code, account_id, uses) VALUES (@code, @account, 1)
                ON CONFLICT (code, account_id) DO UPDATE SET uses = gift_code_uses.uses + 1 WHERE gift_code_uses.uses < @limit;
                """, transaction))
            {
                uses.AddParameter("@code", code);
                uses.AddParameter("@account", accountId);
                uses.AddParameter("@limit", stored.PerAccountLimit);
                if (uses.ExecuteNonQuery() == 0)
                {
                    // Also removes the redemption row inserted above; left in place, it would make
                    // a retry of this refused request look like a granted one.
                    transaction.Rollback();
                    return GiftRedemption.Refused(GiftRedeemOutcome.AlreadyUsed);
                }
            }
            // Tests the total as it stands in the row now, not the UsedCount read earlier, which
            // another redemption may have outdated. With a total of 100, a count of 99 becomes 100
            // and the next attempt changes no row.
            using (var total = connection.Command("UPDATE gift_codes SET used_count = used_count + 1 WHERE code = @code AND (total_limit IS NULL OR used_count < total_limit);", transaction))
            {
                total.AddParameter("@code", code);
                if (total.ExecuteNonQuery() == 0)
                {
                    // Takes back the account's use along with the redemption row, so a code that
                    // ran out does not cost the account one of its uses.
                    transaction.Rollback();
                    return GiftRedemption.Refused(GiftRedeemOutcome.UsageLimitReached);
                }
            }
            transaction.Commit();
            return new GiftRedemption(GiftRedeemOutcome.Redeemed, transactionKey, stored.RewardJson, now);
        }
    }

    /// <summary>How often the account has redeemed the code.</summary>
    public long UsesOf(string accountId, string code)
    {
        using DbConnection connection = database.Open();
        using var command = connection.Command("SELECT uses FROM gift_code_uses WHERE code = @code AND account_id = @account;");
        command.AddParameter("@code", code);
        command.AddParameter("@account", accountId);
        // No row means the account never redeemed the code, which reads as 0.
        return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Reads on a fresh connection after the losing transaction was rolled back, so it sees what
    /// the winner committed. A missing row contradicts the conflict just reported, hence the
    /// exception rather than a refusal.
    /// </summary>
    private GiftRedemption Replay(string accountId, string code, string requestId)
    {
        using DbConnection connection = database.Open();
        return FindRedemption(connection, null, accountId, code, requestId)
            ?? throw new InvalidOperationException("A redemption that conflicted on its request id is not stored.");
    }

    /// <summary>
    /// Gives the stored key, reward and original redemption time, marked Replayed; null when this
    /// request has not been granted.
    /// </summary>
    private static GiftRedemption? FindRedemption(DbConnection connection, DbTransaction? transaction, string accountId, string code, string requestId)
    {
        using var command = connection.Command("SELECT transaction_key, reward_json, redeemed_ms FROM gift_redemptions WHERE account_id = @account AND code = @code AND request_id = @request;", transaction);
        command.AddParameter("@account", accountId);
        command.AddParameter("@code", code);
        command.AddParameter("@request", requestId);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new GiftRedemption(GiftRedeemOutcome.Replayed, reader.GetString(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2), System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool IsOpen(DbConnection connection, DbTransaction? transaction, string campaignId)
    {
        using var command = connection.Command("SELECT is_open FROM gift_campaigns WHERE id = @id;", transaction);
        command.AddParameter("@id", campaignId);
        // A campaign id with no row counts as closed, so its codes are refused.
        return command.ExecuteScalar() is { } value and not DBNull && Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) != 0;
    }

    private static GiftCode? ReadCode(DbConnection connection, DbTransaction? transaction, string code)
    {
        using var command = connection.Command($"SELECT {CODE_COLUMNS} FROM gift_codes WHERE code = @code;", transaction);
        command.AddParameter("@code", code);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadCode(reader) : null;
    }

    private static GiftCode ReadCode(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.GetString(2),
        NullableLong(reader, 3),
        Long(reader, 4),
        NullableLong(reader, 5),
        NullableLong(reader, 6),
        Long(reader, 7),
        Long(reader, 8));

    private List<GiftCampaign> Campaigns(string where, string? id)
    {
        using DbConnection connection = database.Open();
        using var command = connection.Command($"""
            SELECT c.id, c.name, c.is_open, c.created_ms, (SELECT COUNT(*) FROM gift_codes g WHERE g.campaign_id = c.id)
            FROM gift_campaigns c {where} ORDER BY c.created_ms, c.id;
            """);
        if (id != null) command.AddParameter("@id", id);
        using var reader = command.ExecuteReader();
        var campaigns = new List<GiftCampaign>();
        while (reader.Read()) campaigns.Add(new GiftCampaign(reader.GetString(0), reader.GetString(1), Long(reader, 2) != 0, Long(reader, 3), Long(reader, 4)));
        return campaigns;
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Converts instead of casting, so the result does not depend on which integer type the
    /// provider returns for a column.
    /// </summary>
    private static long Long(DbDataReader reader, int i) => Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);

    private static long? NullableLong(DbDataReader reader, int i) => reader.IsDBNull(i) ? null : Long(reader, i);
}
