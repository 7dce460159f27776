/*
 * Computes the dashboard's figures for a run of UTC day numbers, both ends included: active and
 * new accounts, paid purchases, redeems per campaign and progress by adventure level. AddPeriod
 * turns the day numbers into the millisecond bounds that each query filters on, and PerDay runs
 * the queries that give one count per day. Purchases and LevelFunnel finish their work in memory,
 * the first to add up prices as decimals, the second to count each account once per level. Days,
 * campaigns and levels without rows are absent from the results, so callers fill the gaps.
 */
using System.Globalization;
using System.Text.Json;
using HostServices.Data;

namespace HostServices.OperatorConsole;

/// <summary>
/// The dashboard's figures over a period of whole UTC days, each one grouped in the database by day (milliseconds
/// divided by a day's, the same integer arithmetic on both providers) and read through an index on its time column.
/// </summary>
public sealed class DashboardQueries(HostDatabase database)
{
    /// <summary>
    /// The SQL texts spell this number out as 86400000, so a change here has to be made there too.
    /// </summary>
    public const long DAY_MS = 86_400_000;

    /// <summary>Level events read for the funnel at most, so a busy period costs a bounded read.</summary>
    public const int MAXIMUM_LEVEL_EVENTS = 200_000;

    /// <summary>Accounts that started a session or sent telemetry, per day.</summary>
    public Dictionary<long, long> ActiveAccounts(long fromDay, long toDay) => PerDay("""
        SELECT d, COUNT(DISTINCT a) FROM (
            SELECT received_ms / 86400000 AS d, account_id AS a FROM telemetry WHERE received_ms >= @from AND received_ms < @to
            UNION SELECT created_ms / 86400000 AS d, account_id AS a FROM sessions WHERE created_ms >= @from AND created_ms < @to) AS activity
        GROUP BY d;
        """, fromDay, toDay);

    /// <summary>
    /// Each account is one row with one creation time, so a plain COUNT(*) is enough and nothing
    /// needs DISTINCT.
    /// </summary>
    public Dictionary<long, long> NewAccounts(long fromDay, long toDay) =>
        PerDay("SELECT created_ms / 86400000 AS d, COUNT(*) FROM accounts WHERE created_ms >= @from AND created_ms < @to GROUP BY created_ms / 86400000;", fromDay, toDay);

    /// <summary>Paid purchases (paid, verified or finished) per day and product: how many, and the revenue in dollars.</summary>
    public List<(long Day, string Product, long Count, decimal Revenue)> Purchases(long fromDay, long toDay)
    {
        using var connection = database.Open();
        // The price is stored as text, so the database only counts the orders at each price and
        // the multiplying is left to decimal arithmetic below. The day is that of the ledger row's
        // creation, while the state is its present one.
        using var command = connection.Command("""
            SELECT t.created_ms / 86400000 AS d, o.product_id, o.price_usd, COUNT(*) FROM store_transactions t JOIN store_orders o ON o.order_id = t.order_id
            WHERE t.created_ms >= @from AND t.created_ms < @to AND t.state IN (@paid, @verified, @finished)
            GROUP BY t.created_ms / 86400000, o.product_id, o.price_usd;
            """);
        AddPeriod(command, fromDay, toDay);
        command.AddParameter("@paid", TransactionStates.PAID);
        command.AddParameter("@verified", TransactionStates.VERIFIED);
        command.AddParameter("@finished", TransactionStates.FINISHED);
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<(long, string), (long Count, decimal Revenue)>();
        while (reader.Read())
        {
            var key = (Long(reader.GetValue(0)), reader.GetString(1));
            var count = Long(reader.GetValue(3));
            // Accepts digits and a '.' only; a sign, a space or a thousands separator throws and
            // fails the whole query.
            var price = decimal.Parse(reader.GetString(2), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
            var sum = rows.GetValueOrDefault(key);
            // Merges the price groups of one day and product: 3 sold at "0.99" and 2 at "1.99"
            // become a count of 5 and a revenue of 2.97 + 3.98 = 6.95.
            rows[key] = (sum.Count + count, sum.Revenue + price * count);
        }
        // The SQL sets no order, so the rows are sorted here by day and then by product.
        return rows.OrderBy(r => r.Key.Item1).ThenBy(r => r.Key.Item2, StringComparer.Ordinal).Select(r => (r.Key.Item1, r.Key.Item2, r.Value.Count, r.Value.Revenue)).ToList();
    }

    /// <summary>
    /// Campaigns come in id order, and one without redeems in the period has no row.
    /// </summary>
    public List<(string Campaign, long Count)> RedeemsPerCampaign(long fromDay, long toDay)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT c.campaign_id, COUNT(*) FROM gift_redemptions r JOIN gift_codes c ON c.code = r.code
            WHERE r.redeemed_ms >= @from AND r.redeemed_ms < @to GROUP BY c.campaign_id ORDER BY c.campaign_id;
            """);
        AddPeriod(command, fromDay, toDay);
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), Long(reader.GetValue(1))));
        return rows;
    }

    /// <summary>Per adventure level: the accounts that started it, completed it and failed it in the period.</summary>
    public SortedDictionary<int, (long Started, long Completed, long Failed)> LevelFunnel(long fromDay, long toDay)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            SELECT name, account_id, properties FROM telemetry
            WHERE name IN ('level_started', 'level_completed', 'level_failed') AND received_ms >= @from AND received_ms < @to LIMIT @limit;
            """);
        AddPeriod(command, fromDay, toDay);
        command.AddParameter("@limit", (long)MAXIMUM_LEVEL_EVENTS);
        // Holds each event name, account and level once, so an account that starts level 3 twice
        // and fails it five times adds 1 to Started and 1 to Failed.
        var seen = new HashSet<(string, string, int)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // Events without a usable level are skipped, though they still count towards the
                // limit.
                if (LevelOf(reader.GetString(2)) is { } level) seen.Add((reader.GetString(0), reader.GetString(1), level));
            }
        }
        var funnel = new SortedDictionary<int, (long Started, long Completed, long Failed)>();
        foreach (var (name, _, level) in seen)
        {
            var row = funnel.GetValueOrDefault(level);
            // The SQL lets only three event names through, so the last arm can only be
            // level_failed; a name added to the query needs an arm of its own.
            funnel[level] = name switch
            {
                "level_started" => row with { Started = row.Started + 1 },
                "level_completed" => row with { Completed = row.Completed + 1 },
                _ => row with { Failed = row.Failed + 1 },
            };
        }
        return funnel;
    }

    /// <summary>
    /// The event's level, or null when the text is not valid JSON, its root is not an object,
    /// "level" is missing, or the number is fractional or outside 1 to 100,000.
    /// </summary>
    private static int? LevelOf(string properties)
    {
        try
        {
            using var json = JsonDocument.Parse(properties);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("level", out var level)
                && level.TryGetInt32(out var number) && number is > 0 and <= 100_000 ? number : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private Dictionary<long, long> PerDay(string sql, long fromDay, long toDay)
    {
        using var connection = database.Open();
        using var command = connection.Command(sql);
        AddPeriod(command, fromDay, toDay);
        using var reader = command.ExecuteReader();
        var counts = new Dictionary<long, long>();
        while (reader.Read()) counts[Long(reader.GetValue(0))] = Long(reader.GetValue(1));
        return counts;
    }

    /// <summary>From the first day's start to the last day's end.</summary>
    private static void AddPeriod(System.Data.Common.DbCommand command, long fromDay, long toDay)
    {
        // The upper bound is the start of the day after toDay and is compared with <, so day 10
        // alone runs from 864,000,000 up to but not including 950,400,000.
        command.AddParameter("@from", fromDay * DAY_MS);
        command.AddParameter("@to", (toDay + 1) * DAY_MS);
    }

    private static long Long(object value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
