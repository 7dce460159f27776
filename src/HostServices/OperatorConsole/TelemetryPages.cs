/*
 * Serves a filter form and a table of matching telemetry rows at one GET address. The handler
 * normalises the query values, stops with a message when a day cannot be read, and otherwise has
 * Events run one parameterised query. Days travel as whole numbers counted from the Unix epoch and
 * become millisecond bounds only in that query. There is no offset or next page: older rows are
 * reached by narrowing the filter.
 */
using System.Globalization;

namespace HostServices.OperatorConsole;

/// <summary>Telemetry events, newest first, filtered by event name, account and a period of UTC days; one page at a time.</summary>
public static class TelemetryPages
{
    /// <summary>
    /// Used both as the query's limit and to decide whether the hint mentions that limit, so the
    /// two stay in step.
    /// </summary>
    public const int PAGE = 100;

    public static void Map(WebApplication app, ConsoleContext console)
    {
        app.MapGet("/telemetry", (HttpContext http, string? name, string? account, string? from, string? to) =>
        {
            // A submitted form sends its empty fields as empty strings; turning them into null
            // makes them mean no filter.
            name = Blank(name);
            account = Blank(account);
            var fromDay = Day(from);
            var toDay = Day(to);
            // An empty day is no filter, but any other text that Day cannot read is an error,
            // spaces alone included. Without this check a mistyped day would silently widen the
            // result.
            var problem = (from != null && from.Length > 0 && fromDay == null) || (to != null && to.Length > 0 && toDay == null) ? "A day is written yyyy-MM-dd." : null;
            // Built before the error is returned, so the form comes back with the day texts as
            // they were typed.
            var filter = Html.Of($"""
                <form class="inline" method="get" action="/telemetry">
                <label>Event name <input name="name" maxlength="64" value="{name ?? string.Empty}" placeholder="level_started"></label>
                <label>Account <input name="account" maxlength="64" value="{account ?? string.Empty}" placeholder="acc_..."></label>
                <label>From (UTC day) <input name="from" type="date" value="{from ?? string.Empty}"></label>
                <label>To (UTC day) <input name="to" type="date" value="{to ?? string.Empty}"></label>
                <button type="submit">Filter</button></form>
                """);
            if (problem != null) return ConsolePage.Page(http, "Telemetry", Html.Of($"{filter}<p class=\"error\">{problem}</p>"));
            var rows = Events(console, name, account, fromDay, toDay);
            // A full page gets the longer hint even when exactly 100 events match, since the query
            // does not tell whether more exist.
            var table = rows.Count == 0 ? Html.Of($"<p>No events match.</p>") : Html.Of($"""
                <p class="hint">{(rows.Count == 1 ? "The one event" : $"The newest {rows.Count} events")}{(rows.Count == PAGE ? $" (at most {PAGE}; narrow the filter to see older ones)" : string.Empty)}.</p>
                <table><thead><tr><th>Received (UTC)</th><th>Sent by the game (UTC)</th><th>Event</th><th>Account</th><th>Properties</th></tr></thead><tbody>
                {Html.Join(rows.Select(r => Html.Of($"<tr><td>{Html.Time(r.ReceivedMs)}</td><td>{Html.Time(r.ClientMs)}</td><td>{r.Name}</td><td><a href=\"/players/{Uri.EscapeDataString(r.Account)}\"><code>{r.Account}</code></a></td><td><code>{r.Properties}</code></td></tr>")))}
                </tbody></table>
                """);
            return ConsolePage.Page(http, "Telemetry", Html.Of($"{filter}{table}"));
        });
    }

    /// <summary>
    /// Null arguments add no condition, and the conditions present must all hold. Rows received in
    /// the same millisecond are ordered by id, which keeps their order stable.
    /// </summary>
    private static List<(long ReceivedMs, long? ClientMs, string Name, string Account, string Properties)> Events(ConsoleContext console, string? name, string? account, long? fromDay, long? toDay)
    {
        var where = new List<string>();
        using var connection = console.Host.Database.Open();
        using var command = connection.CreateCommand();
        if (name != null)
        {
            where.Add("name = @name");
            Data.DbCommandExtensions.AddParameter(command, "@name", name);
        }
        if (account != null)
        {
            where.Add("account_id = @account");
            Data.DbCommandExtensions.AddParameter(command, "@account", account);
        }
        if (fromDay != null)
        {
            where.Add("received_ms >= @from");
            Data.DbCommandExtensions.AddParameter(command, "@from", fromDay.Value * DashboardQueries.DAY_MS);
        }
        // The last day is included whole by taking the start of the next day as an exclusive
        // bound. With both days 20000, the range runs from 20000 * DAY_MS up to, but not
        // including, 20001 * DAY_MS.
        if (toDay != null)
        {
            where.Add("received_ms < @to");
            Data.DbCommandExtensions.AddParameter(command, "@to", (toDay.Value + 1) * DashboardQueries.DAY_MS);
        }
        Data.DbCommandExtensions.AddParameter(command, "@limit", (long)PAGE);
        // The conditions are the page's own fixed texts; every value is a parameter.
        command.CommandText = $"SELECT received_ms, client_ms, name, account_id, properties FROM telemetry {(where.Count == 0 ? string.Empty : "WHERE " + string.Join(" AND ", where))} ORDER BY received_ms DESC, id DESC LIMIT @limit;";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long?, string, string, string)>();
        while (reader.Read())
        {
            // Convert accepts whichever integer type the database provider returns. Only client_ms
            // is checked for null, so the other columns must hold values.
            rows.Add((Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), reader.IsDBNull(1) ? null : Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture),
                reader.GetString(2), reader.GetString(3), reader.GetString(4)));
        }
        return rows;
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    /// <summary>
    /// Null, empty or differently written text, such as 2024-2-3, gives null. The two styles
    /// together yield a UTC DateTime, which the zero offset below requires: a local one would throw
    /// on a server whose zone is not at UTC. Midnight UTC divided by DAY_MS is the day number, so
    /// 1970-01-02 gives 1.
    /// </summary>
    private static long? Day(string? text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var day)
            ? new DateTimeOffset(day, TimeSpan.Zero).ToUnixTimeMilliseconds() / DashboardQueries.DAY_MS
            : null;
}
