/*
 * Two routes work as a pair here: a GET that renders the pending payments with a per-day ledger
 * table, and a POST that settles or declines one payment and redirects back to the GET. The
 * outcome travels in the redirect's query string, so reloading the resulting page repeats no
 * settlement. One key pattern guards both directions: the posted key before the ledger is touched,
 * and the query value before it is echoed in a notice. The host's ledger makes the state change,
 * and its null result means that nothing was settled.
 */
using System.Text.RegularExpressions;
using HostServices.Data;

namespace HostServices.OperatorConsole;

/// <summary>
/// Payments a player chose to make later, to settle (paid: delivered at the game's next start) or decline; and the
/// ledger over the last days, by the state each transaction is in now.
/// </summary>
public static partial class PaymentPages
{
    /// <summary>
    /// Today counts as one of these days, so 14 covers today and the 13 days before it.
    /// </summary>
    public const int LEDGER_DAYS = 14;

    public static void Map(WebApplication app, ConsoleContext console)
    {
        // Built once at mapping time and captured by the handler, so concurrent requests share
        // this object.
        var queries = new ConsoleQueries(console.Host.Database);
        app.MapGet("/payments", (HttpContext http, string? settled, string? declined) =>
        {
            // The settled value is tried first and wins if both are present; a value that fails
            // the pattern gives no notice at all.
            var done = settled != null && KeyRule().IsMatch(settled) ? $"Payment {settled} settled: it is delivered at the player's next start."
                : declined != null && KeyRule().IsMatch(declined) ? $"Payment {declined} declined; nothing was charged." : null;
            var pending = console.Host.Ledger.Pending();
            // Both buttons share the name "decision", and a browser submits only the one that was
            // pressed, which is how one form carries either choice.
            var rows = Html.Join(pending.Select(t => Html.Of($"""
                <tr><td><code>{t.TransactionKey}</code></td><td><a href="/players/{Uri.EscapeDataString(t.Order.AccountId)}"><code>{t.Order.AccountId}</code></a></td><td>{t.Order.Title} <span class="hint">{t.Order.ProductId}</span></td><td class="number">${t.Order.PriceUsd}</td><td>{Html.Time(t.CreatedMs)}</td>
                <td class="actions"><form method="post" action="/payments/settle">{ConsolePage.FormToken(http)}<input type="hidden" name="transaction" value="{t.TransactionKey}"><button type="submit" name="decision" value="paid">Settle as paid</button> <button type="submit" name="decision" value="declined" class="secondary">Decline</button></form></td></tr>
                """)));
            var pendingTable = pending.Count == 0 ? Html.Of($"<p>No payments are pending.</p>")
                : Html.Of($"<table><thead><tr><th>Transaction</th><th>Account</th><th>Product</th><th>Price</th><th>Created (UTC)</th><th></th></tr></thead><tbody>{rows}</tbody></table>");
            var now = console.Host.Options.Time.GetUtcNow();
            // Starts at midnight UTC, so the oldest row covers a whole day: on the 20th of a
            // month, adding 1 - 14 = -13 days gives the 7th at 00:00.
            var from = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(1 - LEDGER_DAYS);
            var ledger = queries.LedgerByDay(from.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds() + 1);
            // This array fixes the column order for both the headings and the cells; a state
            // missing from it would be counted in no column.
            var states = new[] { TransactionStates.PENDING, TransactionStates.PAID, TransactionStates.VERIFIED, TransactionStates.FINISHED, TransactionStates.DECLINED };
            // The day key is text compared by character value, so date order depends on the query
            // writing it in a sortable form. A day without transactions gets no row.
            var byDay = ledger.GroupBy(r => r.Day).OrderBy(g => g.Key, StringComparer.Ordinal);
            var ledgerRows = Html.Join(byDay.Select(day =>
            {
                // Sum over no matching rows is 0, so a state that did not occur that day shows 0
                // and the columns stay aligned.
                var cells = Html.Join(states.Select(s => Html.Of($"<td class=\"number\">{day.Where(r => r.State == s).Sum(r => r.Count)}</td>")));
                return Html.Of($"<tr><td>{day.Key}</td>{cells}</tr>");
            }));
            var heads = Html.Join(states.Select(s => Html.Of($"<th>{s.ToLowerInvariant()}</th>")));
            var ledgerTable = ledger.Count == 0 ? Html.Of($"<p>No store transactions in the last {LEDGER_DAYS} days.</p>")
                : Html.Of($"<table><thead><tr><th>Day (UTC)</th>{heads}</tr></thead><tbody>{ledgerRows}</tbody></table>");
            return ConsolePage.Page(http, "Payments", Html.Of($"""
                {ConsolePage.Notice(done, null)}
                <h2>Pending (pay later)</h2>{pendingTable}
                <h2>Ledger, last {LEDGER_DAYS} days</h2><p class="hint">Transactions made each day, by the state each is in now.</p>{ledgerTable}
                """));
        });

        app.MapPost("/payments/settle", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            var key = form["transaction"].ToString();
            var decision = form["decision"].ToString();
            // A missing field reads as an empty string, which the pattern refuses because it needs
            // at least one character.
            if (!KeyRule().IsMatch(key) || decision is not ("paid" or "declined"))
            {
                return ConsolePage.Page(http, "Payment not settled", Html.Of($"<p class=\"error\">Choose a pending payment and settle it as paid or decline it.</p>"), StatusCodes.Status400BadRequest);
            }
            var decline = decision == "declined";
            var settled = console.Host.Ledger.Settle(key, decline);
            if (settled == null)
            {
                // Looked up only to word the refusal: an unknown key and a payment that has
                // already left the pending state, for example after a second click, get different
                // reasons.
                var known = console.Host.Ledger.Find(key);
                var reason = known == null ? $"There is no transaction {key}." : $"Transaction {key} is {known.State}, not pending; only a pending payment can be settled.";
                return ConsolePage.Page(http, "Payment not settled", Html.Of($"<p class=\"error\">{reason}</p><p><a href=\"/payments\">Back to payments</a></p>"), StatusCodes.Status409Conflict);
            }
            // Reached only after the null check, so a refused attempt leaves no entry here.
            console.Audit(http, decline ? "payment decline" : "payment settle", $"{key} {settled.Order.ProductId} ${settled.Order.PriceUsd} {settled.Order.AccountId}");
            // The key needs no URL escaping because the pattern has limited it to letters, digits,
            // hyphen and underscore.
            return Results.Redirect(decline ? $"/payments?declined={key}" : $"/payments?settled={key}");
        });
    }

    /// <summary>
    /// The \z anchor matches only at the very end, whereas $ would also accept a key followed by a
    /// line break.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}\\z")]
    private static partial Regex KeyRule();
}
