/*
 * Three routes take an operator from the store page through a preview to a published revision. The
 * preview parses an uploaded file and places its full text in a hidden field; the publish route
 * gets that text back from the browser, writes it to a temporary file and hands it to the
 * console's catalog command. Nothing is kept on the server between those two posts, so the
 * command's verdict decides, not the earlier preview. The store page and the preview share the
 * rendering of slots, and both read the reward catalog anew to turn item ids into names.
 */
using System.Text.Json;
using HostServices.Store;

namespace HostServices.OperatorConsole;

/// <summary>
/// The store's catalog: its revisions, the current one's slots as the game's shop lays them out, and publishing a new
/// revision from a file: first checked and shown (the slots, and what changed against the current revision), then
/// published by the operator command line's own command, so it is refused for exactly the same reasons.
/// </summary>
public static class StorePages
{
    public static void Map(WebApplication app, ConsoleContext console)
    {
        var queries = new ConsoleQueries(console.Host.Database);

        app.MapGet("/store", (HttpContext http, int? published) =>
        {
            var revisions = queries.CatalogRevisions();
            // The problem text is dropped here, since this page only displays; the preview is
            // where an unusable reward catalog leads to a refusal.
            var rewards = RewardsOf(console, out _);
            var now = console.Host.Options.Time.GetUtcNow().ToUnixTimeMilliseconds();
            // The first row is taken as the current revision, so this relies on the query
            // returning the newest one first.
            var current = revisions.Count == 0 ? null : Parse(revisions[0].Data, rewards);
            // Every revision is parsed just to count its products. One that cannot be read even by
            // its shape gives null, which passes through the ?. chain and shows as "?" instead of
            // failing the page.
            var rows = Html.Join(revisions.Select(r => Html.Of($"<tr><td class=\"number\">{r.Revision}</td><td>{Html.Time(r.PublishedMs)}</td><td class=\"number\">{Parse(r.Data, rewards)?.Offers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}</td></tr>")));
            // The parameter binds as a whole number, so only digits and a sign can reach this
            // notice.
            var notice = published is { } revision ? $"Revision {revision} is published; the game's store serves it now." : null;
            return ConsolePage.Page(http, "Store", Html.Of($"""
                {ConsolePage.Notice(notice, null)}
                <h2>Current catalog{(current == null ? string.Empty : $", revision {current.Revision}")}</h2>
                {(current == null ? Html.Of($"<p>No store catalog has been published yet; the store is closed.</p>") : Slots(current, now, rewards))}
                <h2>Publish a new revision</h2>
                <form class="inline" method="post" action="/store/preview" enctype="multipart/form-data">{ConsolePage.FormToken(http)}
                <label>Catalog file (JSON) <input type="file" name="catalog" accept=".json,application/json" required></label>
                <button type="submit">Check and preview</button></form>
                <p class="hint">Nothing is published until the preview's Publish button: the file is checked first, and its slots and changes are shown.</p>
                <h2>Revisions</h2>
                {(revisions.Count == 0 ? Html.Of($"<p>None yet.</p>") : Html.Of($"<table><thead><tr><th class=\"number\">Revision</th><th>Published (UTC)</th><th class=\"number\">Products</th></tr></thead><tbody>{rows}</tbody></table>"))}
                """));
        });

        app.MapPost("/store/preview", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            var file = form.Files.GetFile("catalog");
            if (file == null || file.Length == 0) return Refused(http, "Choose a catalog file to upload.");
            // Checked before the content is read into a string, so an oversized upload is never
            // decoded; a file of exactly the maximum size passes.
            if (file.Length > StoreCatalogDocument.MAXIMUM_BYTES) return Refused(http, $"The catalog is larger than {StoreCatalogDocument.MAXIMUM_BYTES} bytes.");
            string text;
            // StreamReader decodes UTF-8 by default and drops a leading byte order mark, so the
            // parser does not meet one.
            using (var reader = new StreamReader(file.OpenReadStream()))
            {
                text = await reader.ReadToEndAsync();
            }
            var rewards = RewardsOf(console, out var rewardsProblem);
            // Must come before the parse: with an unusable reward catalog, a fault found in a
            // product would say nothing reliable about the uploaded file.
            if (rewardsProblem != null) return Refused(http, rewardsProblem);
            var document = StoreCatalogDocument.Parse(text, rewards, out var fault);
            if (document == null) return Refused(http, $"The catalog is refused: {fault}");
            // With nothing published, current is null and the diff below lists every slot as
            // added. Otherwise the kept revision is parsed with the same reward catalog as the new
            // one, so both sides are comparable.
            var current = console.Host.Catalogs.Current() is { } kept ? Parse(kept.Data, rewards) : null;
            var now = console.Host.Options.Time.GetUtcNow().ToUnixTimeMilliseconds();
            // The hidden field carries the whole text, encoded by the interpolation hole and
            // decoded again by the browser. Browsers send line breaks in form fields as CR LF, so
            // the published bytes can differ from the uploaded file in line endings, which JSON
            // ignores between tokens.
            return ConsolePage.Page(http, $"Preview of revision {document.Revision}", Html.Of($"""
                <h2>Changes against {(current == null ? "an empty store" : $"revision {current.Revision}")}</h2>{Diff(current, document, rewards)}
                <h2>Slots as the game shows them</h2>{Slots(document, now, rewards)}
                <form method="post" action="/store/publish">{ConsolePage.FormToken(http)}<input type="hidden" name="catalog" value="{text}">
                <button type="submit">Publish revision {document.Revision}</button> <a href="/store">Cancel</a></form>
                """));
        });

        app.MapPost("/store/publish", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            var text = form["catalog"].ToString();
            // The command reads a file, as on the command line: a private one in the data folder, gone right after.
            var path = Path.Combine(console.Host.Options.DataDirectory, $"console-catalog-{Guid.NewGuid():N}.json");
            (bool Done, string Output, string Refusal) result;
            // The random part of the file name keeps simultaneous publishes from overwriting each
            // other's file. The command must finish inside this block, because the file is gone
            // afterwards.
            try
            {
                PrivateFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(text));
                result = console.Command("catalog", "publish", path);
            }
            finally
            {
                // Runs after a success, a refusal or an exception. File.Delete accepts a file that
                // does not exist, so a write that failed early does not raise a second error here.
                File.Delete(path);
            }
            // Has to precede the next step, which counts on the command having accepted the text.
            if (!result.Done) return Refused(http, result.Refusal);
            // Only the revision number is needed, so the text is parsed by its shape, without a
            // reward catalog. The null-forgiving operator rests on the command's success just
            // above.
            var revision = StoreCatalogDocument.Parse(text, null, out _)!.Revision;
            console.Audit(http, "catalog publish", $"revision {revision}: {result.Output}");
            return Results.Redirect($"/store?published={revision}");
        });
    }

    /// <summary>The reward catalog the command line checks products against (the data folder's), read afresh as it does.</summary>
    private static Rewards.RewardCatalog? RewardsOf(ConsoleContext console, out string? problem)
    {
        // The context is disposed when this method returns, while callers go on using the catalog,
        // so the catalog must not depend on the context staying open.
        using var context = new Admin.AdminContext(console.Host.Database, console.Host.Options.DataDirectory, console.Host.Options.Time);
        var rewards = context.RewardCatalogIfKept();
        // There are three outcomes: no catalog kept gives null and no problem, a valid one gives
        // the catalog and no problem, and an invalid one gives both the catalog and a message.
        // Callers that need a usable catalog must therefore test the problem, not the result for
        // null.
        problem = rewards is { IsValid: false } ? $"The server's reward catalog is unusable ({rewards.Error}), so products cannot be checked." : null;
        return rewards;
    }

    /// <summary>
    /// A published revision, read as the store reads it (rewards by the reward catalog, so aliases and titles resolve
    /// alike in both sides of a diff); by its shape only when the reward catalog changed since it was published.
    /// </summary>
    private static StoreCatalogDocument? Parse(string data, Rewards.RewardCatalog? rewards) =>
        StoreCatalogDocument.Parse(data, rewards, out _) ?? StoreCatalogDocument.Parse(data, null, out _);

    private static Markup Slots(StoreCatalogDocument document, long now, Rewards.RewardCatalog? rewards)
    {
        // Offers keep the document's order, and those not on sale are shown too, marked by a class
        // and a note. The caller passes the time in, so all cards are judged at the same instant.
        var cards = Html.Join(document.Offers.Select(o => Html.Of($"""
            <article class="slot{(o.IsOnSale(now) ? string.Empty : " off")}"><h3>{o.Title}</h3><p class="price">${o.PriceUsd}</p>
            <p>{Rewards(o.RewardJson, rewards)}</p><p class="hint"><code>{o.SlotId}</code> · <code>{o.ProductId}</code>{(o.IsOnSale(now) ? string.Empty : " · not on sale now")}</p></article>
            """)));
        return Html.Of($"<div class=\"slots\">{cards}</div>");
    }

    /// <summary>A slot's rewards as the operator reads them: each item by its reward catalog name when there is one.</summary>
    private static string Rewards(string rewardJson, Rewards.RewardCatalog? catalog)
    {
        // The document is disposed on return, so the text must be complete by then; string.Join
        // runs the lazy Select while it is still open. For example, [{"itemId": "gem", "amount":
        // 5}] becomes "Gems × 5" if the catalog names gem "Gems", and "gem × 5" without a catalog.
        using var rewards = JsonDocument.Parse(rewardJson);
        return string.Join(", ", rewards.RootElement.EnumerateArray().Select(r =>
        {
            // ToString gives the plain text of a JSON string and the digits of a number, so either
            // kind of id works; a missing one shows as "?".
            var id = r.TryGetProperty("itemId", out var item) ? item.ToString() : "?";
            var name = catalog != null && catalog.TryResolve(id, out var known) ? known.Name : id;
            return $"{name} × {(r.TryGetProperty("amount", out var amount) ? amount.ToString() : "?")}";
        }));
    }

    /// <summary>Slot by slot: what a new revision adds, removes and changes against the current one.</summary>
    private static Markup Diff(StoreCatalogDocument? current, StoreCatalogDocument next, Rewards.RewardCatalog? rewards)
    {
        // Slots are matched by SlotId, so a product moved to another slot appears as changes in
        // both slots. ToDictionary throws on a repeated key, so slot ids must be unique within a
        // document.
        var before = current?.Offers.ToDictionary(o => o.SlotId) ?? new Dictionary<string, StoreOffer>();
        var after = next.Offers.ToDictionary(o => o.SlotId);
        // Union yields each slot once: slots a and b against b and c give a, b and c, which become
        // a removed, a compared and an added row.
        var slots = before.Keys.Union(after.Keys).ToList();
        var rows = Html.Join(slots.Select(slot =>
        {
            // This check and the next one leave only slots present in both catalogs, so the
            // comparison after them always has two offers.
            if (!before.TryGetValue(slot, out var old)) return Html.Of($"<tr class=\"added\"><td><code>{slot}</code></td><td>added</td><td>{after[slot].Title}, ${after[slot].PriceUsd}, {Rewards(after[slot].RewardJson, rewards)}</td></tr>");
            if (!after.TryGetValue(slot, out var now)) return Html.Of($"<tr class=\"removed\"><td><code>{slot}</code></td><td>removed</td><td>{old.Title}, ${old.PriceUsd}</td></tr>");
            // Turned into a list because Changes is a lazy iterator and its results are needed
            // twice, for the count and for the joined text.
            var changes = Changes(old, now, rewards).ToList();
            return changes.Count == 0
                ? Html.Of($"<tr><td><code>{slot}</code></td><td>unchanged</td><td></td></tr>")
                : Html.Of($"<tr class=\"changed\"><td><code>{slot}</code></td><td>changed</td><td>{string.Join("; ", changes)}</td></tr>");
        }));
        return Html.Of($"<table class=\"diff\"><thead><tr><th>Slot</th><th>Change</th><th>Details</th></tr></thead><tbody>{rows}</tbody></table>");
    }

    /// <summary>
    /// Yields one phrase for each kind of difference, so a slot can report several at once, and an
    /// empty sequence means unchanged. A new field on an offer needs its own test here, or a change
    /// to it would be previewed as unchanged.
    /// </summary>
    private static IEnumerable<string> Changes(StoreOffer old, StoreOffer now, Rewards.RewardCatalog? rewards)
    {
        if (old.ProductId != now.ProductId) yield return $"product {old.ProductId} → {now.ProductId}";
        if (old.Title != now.Title) yield return $"title {old.Title} → {now.Title}";
        if (old.PriceUsd != now.PriceUsd) yield return $"price ${old.PriceUsd} → ${now.PriceUsd}";
        // The comparison is on the JSON text, while the message shows the readable form of both
        // sides.
        if (old.RewardJson != now.RewardJson) yield return $"rewards {Rewards(old.RewardJson, rewards)} → {Rewards(now.RewardJson, rewards)}";
        if (old.Enabled != now.Enabled) yield return now.Enabled ? "enabled" : "disabled";
        // A change at either end prints both full windows, so the operator sees the resulting
        // period and not just the edge that moved.
        if (old.StartMs != now.StartMs || old.EndMs != now.EndMs) yield return $"sales window {Html.Time(old.StartMs)}–{Html.Time(old.EndMs)} → {Html.Time(now.StartMs)}–{Html.Time(now.EndMs)}";
    }

    /// <summary>
    /// The reason may carry text from the parser or the command; the interpolation hole encodes it,
    /// so it appears as text and not as markup.
    /// </summary>
    private static IResult Refused(HttpContext http, string reason) =>
        ConsolePage.Page(http, "Catalog not published", Html.Of($"<p class=\"error\" role=\"alert\">{reason}</p><p><a href=\"/store\">Back to the store</a></p>"), StatusCodes.Status400BadRequest);
}
