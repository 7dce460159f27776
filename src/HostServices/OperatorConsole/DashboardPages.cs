/*
 * Serves the console's dashboard and sends the root address to it. A request settles on a period,
 * turns it into a run of UTC day numbers with matching date labels, and asks DashboardQueries and
 * the daily count store for the figures. These go into charts from SvgChart and into tables beside
 * them, and ConsolePage puts the frame around the result. The page relies on the host's guard
 * having set the operator session before the handler runs.
 */
using System.Globalization;
using HostServices.Data;

namespace HostServices.OperatorConsole;

/// <summary>
/// The dashboard over the last 7, 14, 30 or 90 days: each chart with its numbers as a table beside it, straight from
/// the server's own tables.
/// </summary>
public static class DashboardPages
{
    /// <summary>
    /// Decides both which values of ?days= are accepted and which links the page offers.
    /// </summary>
    public static readonly int[] Periods = { 7, 14, 30, 90 };

    public static void Map(WebApplication app, ConsoleContext console)
    {
        // Built once and used by all requests; it holds only the database, and each of its queries
        // opens a connection of its own.
        var queries = new DashboardQueries(console.Host.Database);
        app.MapGet("/", () => Results.Redirect("/dashboard"));

        app.MapGet("/dashboard", (HttpContext http, int? days) =>
        {
            // A number outside Periods, such as 10, falls back to 14 instead of being refused,
            // which also bounds what the queries read.
            var period = days is { } asked && Periods.Contains(asked) ? asked : 14;
            // Integer division gives whole days since 1970-01-01 UTC, the same numbering the SQL
            // groups by, so results can be looked up by these numbers.
            var today = console.Host.Options.Time.GetUtcNow().ToUnixTimeMilliseconds() / DashboardQueries.DAY_MS;
            // Today is one of the days shown, hence the + 1: with today at 20000 and a period of
            // 7, the first day is 19994.
            var first = today - period + 1;
            var dayNumbers = Enumerable.Range(0, period).Select(i => first + i).ToList();
            var labels = dayNumbers.Select(Label).ToList();

            var active = queries.ActiveAccounts(first, today);
            var fresh = queries.NewAccounts(first, today);
            // One account can be both new and active on a day, so the two series are drawn apart;
            // stacked, they would count it twice. Days missing from a result become 0.
            var accounts = Chart("Active and new accounts per day", labels,
                new[] { ("active", dayNumbers.Select(d => (double)active.GetValueOrDefault(d)).ToArray()), ("new", dayNumbers.Select(d => (double)fresh.GetValueOrDefault(d)).ToArray()) },
                "accounts", stackedInChart: false);

            var purchases = queries.Purchases(first, today);
            var products = purchases.Select(p => p.Product).Distinct().Order(StringComparer.Ordinal).ToList();
            // Purchases holds at most one row per day and product, so Sum either picks that row or
            // gives 0. Revenue turns into a double for the chart only; the table and its total
            // stay in decimal.
            var revenueSeries = products.Select(p => (p, dayNumbers.Select(d => (double)purchases.Where(r => r.Day == d && r.Product == p).Sum(r => r.Revenue)).ToArray())).ToList();
            // Only days with purchases get a row here, unlike the chart, which has a place for
            // each day of the period.
            var purchaseRows = Html.Join(purchases.Select(p => Html.Of($"<tr><td>{Label(p.Day)}</td><td>{p.Product}</td><td class=\"number\">{p.Count}</td><td class=\"number\">${p.Revenue.ToString("0.00", CultureInfo.InvariantCulture)}</td></tr>")));
            var revenue = Html.Of($"""
                <section class="chart" id="purchases"><div>{SvgChart.Bars("Revenue per day by product (USD)", labels, revenueSeries)}</div>
                <table><thead><tr><th>Day</th><th>Product</th><th class="number">Purchases</th><th class="number">Revenue</th></tr></thead><tbody>{purchaseRows}</tbody>
                <tfoot><tr><th colspan="2">Total</th><th class="number">{purchases.Sum(p => p.Count)}</th><th class="number">${purchases.Sum(p => p.Revenue).ToString("0.00", CultureInfo.InvariantCulture)}</th></tr></tfoot></table></section>
                """);

            var redeems = queries.RedeemsPerCampaign(first, today);
            var redeemRows = Html.Join(redeems.Select(r => Html.Of($"<tr><td>{r.Campaign}</td><td class=\"number\">{r.Count}</td></tr>")));
            var redeemChart = Html.Of($"""
                <section class="chart" id="redeems"><div>{SvgChart.Bars("Gift codes redeemed per campaign", redeems.Select(r => r.Campaign).ToList(), new[] { ("redeems", redeems.Select(r => (double)r.Count).ToArray()) })}</div>
                <table><thead><tr><th>Campaign</th><th class="number">Redeems</th></tr></thead><tbody>{redeemRows}</tbody></table></section>
                """);

            var funnel = queries.LevelFunnel(first, today);
            // Keys and Values of the sorted dictionary run in the same order, so each label meets
            // its own bar. The chart shows Started alone; a level with only completions or
            // failures gets a bar of 0.
            var levels = funnel.Keys.Select(l => l.ToString(CultureInfo.InvariantCulture)).ToList();
            var funnelRows = Html.Join(funnel.Select(f => Html.Of($"<tr><td class=\"number\">{f.Key}</td><td class=\"number\">{f.Value.Started}</td><td class=\"number\">{f.Value.Completed}</td><td class=\"number\">{f.Value.Failed}</td></tr>")));
            var funnelChart = Html.Of($"""
                <section class="chart" id="funnel"><div>{SvgChart.Bars("Players reaching each adventure level", levels, new[] { ("players", funnel.Values.Select(v => (double)v.Started).ToArray()) })}</div>
                <table><thead><tr><th class="number">Level</th><th class="number">Players started</th><th class="number">Completed</th><th class="number">Failed</th></tr></thead><tbody>{funnelRows}</tbody></table></section>
                """);

            // These counts are looked up by date text, not day number, so Label has to keep the
            // format the store uses.
            var conflicts = console.Host.DailyCounts.Between(DailyCountStore.CLOUD_CONFLICT, labels[0], labels[^1]);
            var errors = console.Host.DailyCounts.Between(DailyCountStore.SERVER_ERROR, labels[0], labels[^1]);
            var health = Chart("Cloud conflicts and server errors per day", labels,
                new[] { ("cloud conflicts", labels.Select(l => (double)conflicts.GetValueOrDefault(l)).ToArray()), ("server errors", labels.Select(l => (double)errors.GetValueOrDefault(l)).ToArray()) },
                "health", stackedInChart: true);

            var choices = Html.Join(Periods.Select(p => p == period
                ? Html.Of($"<a href=\"/dashboard?days={p}\" aria-current=\"true\">{p} days</a>")
                : Html.Of($"<a href=\"/dashboard?days={p}\">{p} days</a>")));
            return ConsolePage.Page(http, "Dashboard", Html.Of($"""
                <p class="periods">Period: {choices} <span class="hint">({labels[0]} to {labels[^1]}, UTC days)</span></p>
                {accounts}{revenue}{redeemChart}{funnelChart}{health}
                """));
        });
    }

    /// <summary>A per-day chart and its table: a column per series, a row per day, a total row.</summary>
    private static Markup Chart(string title, List<string> labels, IReadOnlyList<(string Name, double[] Values)> series, string id, bool stackedInChart)
    {
        var svg = stackedInChart || series.Count == 1
            ? SvgChart.Bars(title, labels, series)
            : Html.Join(series.Select(s => SvgChart.Bars($"{title}: {s.Name}", labels, new[] { s })));
        var heads = Html.Join(series.Select(s => Html.Of($"<th class=\"number\">{s.Name}</th>")));
        // Values are matched to labels by position; a series shorter than the labels would throw
        // here.
        var rows = Html.Join(labels.Select((label, i) => Html.Of($"<tr><td>{label}</td>{Html.Join(series.Select(s => Html.Of($"<td class=\"number\">{s.Values[i]}</td>")))}</tr>")));
        // Adds up the daily figures, not distinct accounts: an account active on three days counts
        // three times.
        var totals = Html.Join(series.Select(s => Html.Of($"<th class=\"number\">{s.Values.Sum()}</th>")));
        return Html.Of($"""
            <section class="chart" id="{id}"><div>{svg}</div>
            <table><thead><tr><th>Day</th>{heads}</tr></thead><tbody>{rows}</tbody><tfoot><tr><th>Sum of days</th>{totals}</tr></tfoot></table></section>
            """);
    }

    private static string Label(long day) => DateTimeOffset.FromUnixTimeMilliseconds(day * DashboardQueries.DAY_MS).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
