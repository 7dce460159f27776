/*
 * A search page, an account page and a post that revokes one session are mapped here, and the
 * account page is put together from helpers that each turn one kind of loaded data into markup.
 * Search results link to the account page; its session table holds a form for each live session,
 * which posts to the revoke route, and that route redirects back with the session's short hash in
 * the query. Both account routes load the account first and answer 404 when there is none. After
 * that they use the id from the loaded account, not the one from the URL.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace HostServices.OperatorConsole;

/// <summary>
/// Finding an account by name or id, and one account's page: its cloud document (progress, coins, lives, skins), its
/// sessions (start, last use and a short hash, never the token; each can be revoked), its orders and ledger, its redeems.
/// </summary>
public static partial class PlayerPages
{
    public static void Map(WebApplication app, ConsoleContext console)
    {
        var queries = new ConsoleQueries(console.Host.Database);

        app.MapGet("/players", (HttpContext http, string? q) =>
        {
            // Trimmed before the checks below, so a search of spaces alone becomes empty and shows
            // just the form, as a first visit with no query does.
            q = q?.Trim();
            // Built before any check because every answer of this route includes it, with the
            // typed text kept in the box.
            var search = Html.Of($"""
                <form class="search" method="get" action="/players"><label>Name or account id <input name="q" value="{q ?? string.Empty}" maxlength="64" autofocus></label> <button type="submit">Find</button></form>
                """);
            if (string.IsNullOrEmpty(q)) return ConsolePage.Page(http, "Players", search);
            // The form's maxlength binds only the browser, so a hand-written URL is checked here,
            // before the database is searched; 64 characters pass and 65 do not.
            if (q.Length > 64) return ConsolePage.Page(http, "Players", Html.Of($"{search}<p class=\"error\">A search has at most 64 characters.</p>"));
            var found = queries.FindAccounts(q);
            // The id is escaped twice for two readers: EscapeDataString makes it one path segment,
            // and the interpolation hole then encodes it for the HTML attribute. An account
            // without a name is listed as Guest but stays reachable through its id.
            var rows = Html.Join(found.Select(a => Html.Of(
                $"<tr><td><a href=\"/players/{Uri.EscapeDataString(a.Id)}\">{a.Name ?? "Guest"}</a></td><td><code>{a.Id}</code></td><td>{(a.IsGuest ? "guest" : "named")}</td><td>{Html.Time(a.CreatedMs)}</td></tr>")));
            var result = found.Count == 0
                ? Html.Of($"<p>No account has the id {q} or a name starting with it.</p>")
                : Html.Of($"<table><thead><tr><th>Name</th><th>Account</th><th>Kind</th><th>Created (UTC)</th></tr></thead><tbody>{rows}</tbody></table>");
            return ConsolePage.Page(http, "Players", Html.Of($"{search}{result}"));
        });

        app.MapGet("/players/{id}", (HttpContext http, string id, string? revoked) =>
        {
            var account = queries.Account(id);
            if (account == null) return ConsolePage.Page(http, "Player not found", Html.Of($"<p>There is no account {id}.</p>"), StatusCodes.Status404NotFound);
            // The query value is echoed only if it has the form of a short hash, so arbitrary text
            // in the URL produces no notice.
            var done = revoked != null && ShortHashRule().IsMatch(revoked) ? $"Session {revoked} revoked." : null;
            var body = Html.Of($"""
                {ConsolePage.Notice(done, null)}
                <dl class="facts"><dt>Account</dt><dd><code>{account.Id}</code></dd><dt>Name</dt><dd>{account.Name ?? "Guest (no name)"}</dd><dt>Created</dt><dd>{Html.Time(account.CreatedMs)} UTC</dd></dl>
                <h2>Cloud save</h2>{Cloud(console.Host.Cloud.Find(account.Id))}
                <h2>Sessions</h2>{Sessions(http, account.Id, queries.Sessions(account.Id), console.Host.Options.Time.GetUtcNow().ToUnixTimeMilliseconds())}
                <h2>Orders and payments</h2>{Orders(queries.Orders(account.Id))}
                <h2>Gift codes redeemed</h2>{Redeems(queries.Redeems(account.Id, null))}
                """);
            // The + binds tighter than ??, so a named account's title is the name alone, and only
            // an account without a name gets "Guest " followed by its id.
            return ConsolePage.Page(http, account.Name ?? "Guest " + account.Id, body);
        });

        app.MapPost("/players/{id}/sessions/revoke", async (HttpContext http, string id) =>
        {
            var form = await http.Request.ReadFormAsync();
            var shortHash = form["session"].ToString();
            var account = queries.Account(id);
            if (account == null) return ConsolePage.Page(http, "Player not found", Html.Of($"<p>There is no account {id}.</p>"), StatusCodes.Status404NotFound);
            var count = queries.RevokeSession(account.Id, shortHash, console.Host.Options.Time.GetUtcNow().ToUnixTimeMilliseconds());
            // The count is the only sign of whether a session was revoked. Zero can come from an
            // ordinary race, such as a second click on the same button or a session that expired
            // while the page was open, hence a conflict with a link back.
            if (count == 0) return ConsolePage.Page(http, "Session not revoked", Html.Of($"<p class=\"error\">The account has no live session {shortHash}.</p><p><a href=\"/players/{Uri.EscapeDataString(account.Id)}\">Back to the player</a></p>"), StatusCodes.Status409Conflict);
            // Written after the zero check, so the audit records only revocations that took
            // effect.
            console.Audit(http, "session revoke", $"{account.Id} {shortHash}");
            return Results.Redirect($"/players/{Uri.EscapeDataString(account.Id)}?revoked={shortHash}");
        });
    }

    private static Markup Cloud(Data.CloudSnapshot? snapshot)
    {
        if (snapshot == null) return Html.Of($"<p>No cloud save yet.</p>");
        JsonElement root;
        // A save that cannot be parsed must not take down the whole account page, since the
        // sessions and orders beside it are still useful; it becomes one error line that names the
        // version.
        try
        {
            root = JsonDocument.Parse(snapshot.Document).RootElement;
        }
        catch (JsonException)
        {
            return Html.Of($"<p class=\"error\">Version {snapshot.Version} is not readable JSON.</p>");
        }
        // Only entries whose value is the JSON literal true count as owned: {"red": true, "blue":
        // false, "gold": 1} lists just red. If the ownership or skins object is absent, the text
        // stays empty and is shown as "none".
        var skins = root.TryGetProperty("ownership", out var ownership) && ownership.ValueKind == JsonValueKind.Object && ownership.TryGetProperty("skins", out var owned) && owned.ValueKind == JsonValueKind.Object
            ? string.Join(", ", owned.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.True).Select(p => p.Name))
            : string.Empty;
        return Html.Of($"""
            <dl class="facts">
            <dt>Version</dt><dd>{snapshot.Version}</dd>
            <dt>Highest level</dt><dd>{Number(root, "progress", "maxLevel")}</dd>
            <dt>High score</dt><dd>{Number(root, "progress", "highScore")}</dd>
            <dt>Coins</dt><dd>{Number(root, "wallet", "coins")}</dd>
            <dt>Lives</dt><dd>{Number(root, "lives", "count")}</dd>
            <dt>Skins owned</dt><dd>{(skins.Length == 0 ? "none" : skins)}</dd>
            </dl>
            <details><summary>The whole document</summary><pre>{snapshot.Document}</pre></details>
            """);
    }

    /// <summary>
    /// Walks two levels down and falls back to a dash if a level is missing or has the wrong kind,
    /// so a string "120" is not shown as a number. GetRawText keeps the digits as they are stored,
    /// without rounding or conversion: {"wallet": {"coins": 120}} read with "wallet" and "coins"
    /// gives 120.
    /// </summary>
    private static string Number(JsonElement root, string group, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(group, out var part) && part.ValueKind == JsonValueKind.Object
        && part.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetRawText() : "—";

    private static Markup Sessions(HttpContext http, string accountId, List<SessionRow> sessions, long now)
    {
        if (sessions.Count == 0) return Html.Of($"<p>No sessions.</p>");
        var rows = Html.Join(sessions.Select(s =>
        {
            // The expiry is exclusive: a session whose ExpiresMs equals now already counts as
            // expired. The same now is used for all rows of the table.
            var live = s.RevokedMs == null && s.ExpiresMs > now;
            // Revocation is tested first, so a session that was revoked and has since passed its
            // expiry still reads as revoked, with the time.
            var state = s.RevokedMs != null ? $"revoked {Html.Time(s.RevokedMs)}" : live ? "live" : "expired";
            // Only a live session gets a button. The form sends the short hash, and the revoke
            // route checks again whether the session is live, because this page may be old by the
            // time it is posted.
            var action = live
                ? Html.Of($"<form method=\"post\" action=\"/players/{Uri.EscapeDataString(accountId)}/sessions/revoke\">{ConsolePage.FormToken(http)}<input type=\"hidden\" name=\"session\" value=\"{s.ShortHash}\"><button type=\"submit\">Revoke</button></form>")
                : Markup.Empty;
            return Html.Of($"<tr><td><code>{s.ShortHash}</code></td><td>{Html.Time(s.CreatedMs)}</td><td>{Html.Time(s.LastUsedMs)}</td><td>{Html.Time(s.ExpiresMs)}</td><td>{state}</td><td>{action}</td></tr>");
        }));
        return Html.Of($"<table><thead><tr><th>Session</th><th>Started</th><th>Last used</th><th>Expires</th><th>State</th><th></th></tr></thead><tbody>{rows}</tbody></table><p class=\"hint\">A session is shown by the start of its token's hash; last use is kept to within five minutes. Times are UTC.</p>");
    }

    private static Markup Orders(List<OrderRow> orders)
    {
        if (orders.Count == 0) return Html.Of($"<p>No orders.</p>");
        // An order may have no transaction yet; its null key and state then read as a dash and
        // "not paid", while the order itself stays listed.
        var rows = Html.Join(orders.Select(o => Html.Of(
            $"<tr><td><code>{o.OrderId}</code></td><td>{o.Title} <span class=\"hint\">{o.ProductId}</span></td><td class=\"number\">${o.PriceUsd}</td><td class=\"number\">{o.Revision}</td><td>{Html.Time(o.CreatedMs)}</td><td><code>{o.TransactionKey ?? "—"}</code></td><td>{o.State ?? "not paid"}</td><td>{Html.Time(o.UpdatedMs)}</td></tr>")));
        return Html.Of($"<table><thead><tr><th>Order</th><th>Product</th><th>Price</th><th>Catalog</th><th>Ordered</th><th>Transaction</th><th>State</th><th>Changed</th></tr></thead><tbody>{rows}</tbody></table>");
    }

    private static Markup Redeems(List<RedeemRow> redeems)
    {
        if (redeems.Count == 0) return Html.Of($"<p>No gift codes redeemed.</p>");
        // The reward is shown as its stored JSON, without resolving item names, so this table
        // needs no reward catalog.
        var rows = Html.Join(redeems.Select(r => Html.Of($"<tr><td><code>{r.Code}</code></td><td>{r.Campaign}</td><td><code>{r.RewardJson}</code></td><td>{Html.Time(r.RedeemedMs)}</td></tr>")));
        return Html.Of($"<table><thead><tr><th>Code</th><th>Campaign</th><th>Reward</th><th>Redeemed (UTC)</th></tr></thead><tbody>{rows}</tbody></table>");
    }

    /// <summary>
    /// Exactly twelve lowercase hexadecimal digits; uppercase letters, other lengths and a trailing
    /// line break are refused. It guards the notice on the account page.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{12}\\z")]
    private static partial Regex ShortHashRule();
}
