using System.Globalization;

namespace HostServices.Data;

/// <summary>
/// What the server counts per UTC day for the operators' dashboard: cloud conflicts and server errors. One upsert per
/// event, and only on those (rare) events, so the requests that go well pay nothing.
/// </summary>
public sealed class DailyCountStore(HostDatabase database, TimeProvider time)
{
    public const string CLOUD_CONFLICT = "cloud_conflict";
    public const string SERVER_ERROR = "server_error";

    public void Add(string name)
    {
        using var connection = database.Open();
        using var command = connection.Command("""
            INSERT INTO daily_counts (day, name, count) VALUES (@day, @name, 1)
            ON CONFLICT (day, name) DO UPDATE SET count = daily_counts.count + 1;
            """);
        command.AddParameter("@day", DayOf(time.GetUtcNow()));
        command.AddParameter("@name", name);
        command.ExecuteNonQuery();
    }

    /// <summary>Each day's count of <paramref name="name"/> from <paramref name="fromDay"/> to <paramref name="toDay"/> (both included, yyyy-MM-dd).</summary>
    public Dictionary<string, long> Between(string name, string fromDay, string toDay)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT day, count FROM daily_counts WHERE name = @name AND day >= @from AND day <= @to;");
        command.AddParameter("@name", name);
        command.AddParameter("@from", fromDay);
        command.AddParameter("@to", toDay);
        using var reader = command.ExecuteReader();
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        while (reader.Read()) counts[reader.GetString(0)] = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);
        return counts;
    }

    public static string DayOf(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
