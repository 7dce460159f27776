/*
 * Registers the console routes for campaigns and their codes, building each page from records read
 * during the request. Reads go to GiftCodes and ConsoleQueries, while changes are handed as words
 * to console.Command, whose refusal text comes back on a 400 page. A change that succeeds is
 * audited and then answered with a redirect, which may carry a done or made value that picks the
 * next page's notice. The helpers at the end format limits, numbers and times for the pages and
 * the CSV export.
 */
using System.Globalization;
using System.Text;
using HostServices.Data;

namespace HostServices.OperatorConsole;

/// <summary>
/// Gift-code campaigns: make one, open or close it, generate codes in it, export its codes as CSV, and see who
/// redeemed each code. Every change runs the operator command line's own command, so it is checked the same way.
/// </summary>
public static class CampaignPages
{
    /// <summary>
    /// Used for the form's max attribute and again in the POST handler, since a browser's own check
    /// does not bind the request. Generating runs one command per code within a single request, so
    /// this also bounds how long that loop gets.
    /// </summary>
    public const int MAXIMUM_CODES_AT_ONCE = 500;

    public static void Map(WebApplication app, ConsoleContext console)
    {
        var queries = new ConsoleQueries(console.Host.Database);
        var codes = console.Host.GiftCodes;

        app.MapGet("/campaigns", (HttpContext http, string? done) =>
        {
            var campaigns = codes.ListCampaigns();
            // The button offers the opposite of the current state: an open campaign's form posts
            // to /close, a closed one's to /open. Those two suffixes must match the routes
            // registered in the loop further down.
            var rows = Html.Join(campaigns.Select(c => Html.Of($"""
                <tr><td><a href="/campaigns/{Uri.EscapeDataString(c.Id)}"><code>{c.Id}</code></a></td><td>{c.Name}</td><td>{(c.IsOpen ? "open" : "closed")}</td><td class="number">{c.CodeCount}</td><td>{Html.Time(c.CreatedMs)}</td>
                <td><form method="post" action="/campaigns/{Uri.EscapeDataString(c.Id)}/{(c.IsOpen ? "close" : "open")}">{ConsolePage.FormToken(http)}<button type="submit" class="secondary">{(c.IsOpen ? "Close" : "Open")}</button></form></td></tr>
                """)));
            var table = campaigns.Count == 0 ? Html.Of($"<p>No campaigns yet.</p>")
                : Html.Of($"<table><thead><tr><th>Campaign</th><th>Name</th><th>State</th><th class=\"number\">Codes</th><th>Created (UTC)</th><th></th></tr></thead><tbody>{rows}</tbody></table>");
            return ConsolePage.Page(http, "Campaigns", Html.Of($"""
                {ConsolePage.Notice(Known(done), null)}
                {table}
                <h2>New campaign</h2>
                <form class="inline" method="post" action="/campaigns">{ConsolePage.FormToken(http)}
                <label>Id <input name="id" required maxlength="40" pattern="[a-z0-9][a-z0-9_\-]*" placeholder="spring-2027"></label>
                <label>Name <input name="name" maxlength="80" placeholder="Spring 2027"></label>
                <button type="submit">Create campaign</button></form>
                <p class="hint">An id has 1 to 40 lower-case letters, digits, '-' or '_'. A closed campaign's codes answer "closed".</p>
                """));
        });

        app.MapPost("/campaigns", async (HttpContext http) =>
        {
            var form = await http.Request.ReadFormAsync();
            var id = form["id"].ToString().Trim();
            var name = form["name"].ToString().Trim();
            // A blank name leaves out --name altogether rather than passing an empty value. Each
            // value is an array element of its own, so a name with spaces, such as Spring 2027,
            // remains one word of the command.
            var words = name.Length == 0 ? new[] { "campaign", "create", id } : new[] { "campaign", "create", id, "--name", name };
            var (done, _, refusal) = console.Command(words);
            if (!done) return Refused(http, "Campaign not created", refusal, "/campaigns");
            // Reached only after the command succeeded, so refused attempts leave no entry from
            // here. The redirect then makes a browser reload repeat a GET, not the creation.
            console.Audit(http, "campaign create", id);
            return Results.Redirect($"/campaigns/{Uri.EscapeDataString(id)}");
        });

        // The same word serves as route suffix, command word and audit action. Each pass has its
        // own copy of the loop variable, so the handler registered for open keeps open after the
        // loop has moved on to close.
        foreach (var change in new[] { "open", "close" })
        {
            app.MapPost("/campaigns/{id}/" + change, (HttpContext http, string id) =>
            {
                var (done, _, refusal) = console.Command("campaign", change, id);
                if (!done) return Refused(http, "Campaign not changed", refusal, "/campaigns");
                console.Audit(http, "campaign " + change, id);
                // The values opened and closed are the ones Known turns into a notice; a new word
                // here needs a case there too.
                return Results.Redirect("/campaigns?done=" + (change == "open" ? "opened" : "closed"));
            });
        }

        app.MapGet("/campaigns/{id}", (HttpContext http, string id, int? made) =>
        {
            var campaign = codes.FindCampaign(id);
            if (campaign == null) return ConsolePage.Page(http, "Campaign not found", Html.Of($"<p>There is no campaign {id}.</p>"), StatusCodes.Status404NotFound);
            var list = codes.ListCodes(campaign.Id);
            var rows = Html.Join(list.Select(c => Html.Of($"""
                <tr><td><a href="/codes/{Uri.EscapeDataString(c.Code)}"><code>{c.Code}</code></a></td><td class="number">{c.UsedCount}</td><td class="number">{Limit(c.TotalLimit)}</td><td class="number">{c.PerAccountLimit}</td><td>{Html.Time(c.StartsMs)}</td><td>{Html.Time(c.EndsMs)}</td><td><code>{c.RewardJson}</code></td></tr>
                """)));
            var table = list.Count == 0 ? Html.Of($"<p>No codes yet.</p>")
                : Html.Of($"<p><a href=\"/campaigns/{Uri.EscapeDataString(campaign.Id)}/codes.csv\">Export the codes as CSV</a></p><table><thead><tr><th>Code</th><th class=\"number\">Used</th><th class=\"number\">Total limit</th><th class=\"number\">Per account</th><th>Starts (UTC)</th><th>Ends (UTC)</th><th>Reward</th></tr></thead><tbody>{rows}</tbody></table>");
            // The count comes from the query string that the generate handler's redirect sets. A
            // missing, zero or negative value gives no notice, 1 gives the singular text, and 10
            // gives "10 codes made."
            var notice = made is > 0 ? (made == 1 ? "1 code made." : $"{made} codes made.") : null;
            return ConsolePage.Page(http, "Campaign " + campaign.Name, Html.Of($"""
                {ConsolePage.Notice(notice, null)}
                <dl class="facts"><dt>Id</dt><dd><code>{campaign.Id}</code></dd><dt>State</dt><dd>{(campaign.IsOpen ? "open" : "closed")}</dd><dt>Codes</dt><dd>{campaign.CodeCount}</dd></dl>
                <h2>Codes</h2>{table}
                <h2>Generate codes</h2>
                <form class="inline" method="post" action="/campaigns/{Uri.EscapeDataString(campaign.Id)}/codes">{ConsolePage.FormToken(http)}
                <label>How many <input name="count" type="number" min="1" max="{MAXIMUM_CODES_AT_ONCE}" value="10" required></label>
                <label>Reward <input name="reward" required placeholder="coins:500" maxlength="200"></label>
                <label>Uses per account <input name="perAccount" type="number" min="1" value="1"></label>
                <label>Uses in total <input name="total" type="number" min="1" placeholder="no limit"></label>
                <button type="submit">Generate</button></form>
                <p class="hint">Reward: ITEM:AMOUNT[,ITEM:AMOUNT...] with reward catalog item ids or aliases, as on the command line. Each code gets 12 random characters.</p>
                """));
        });

        app.MapPost("/campaigns/{id}/codes", async (HttpContext http, string id) =>
        {
            var form = await http.Request.ReadFormAsync();
            // NumberStyles.None accepts digits only, so "+5", " 5" and "1,000" are refused along
            // with an empty or missing field. The range test then lets through 1 to 500, both ends
            // included.
            if (!int.TryParse(form["count"], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count is < 1 or > MAXIMUM_CODES_AT_ONCE)
            {
                return Refused(http, "No codes made", $"Choose from 1 to {MAXIMUM_CODES_AT_ONCE} codes.", $"/campaigns/{Uri.EscapeDataString(id)}");
            }
            // The reward must stay the sixth element, because the audit entry below reads it back
            // as words[5]. Optional limits are therefore appended after it, and a blank one is
            // left out so that the command applies its own default.
            var words = new List<string> { "giftcode", "create", "--campaign", id, "--reward", form["reward"].ToString().Trim() };
            if (form["perAccount"].ToString().Trim() is { Length: > 0 } perAccount) words.AddRange(new[] { "--per-account-limit", perAccount });
            if (form["total"].ToString().Trim() is { Length: > 0 } total) words.AddRange(new[] { "--total-limit", total });
            var made = 0;
            for (var i = 0; i < count; i++)
            {
                // Every pass runs the same words again, one code at a time. The loop stops at the
                // first refusal and undoes nothing itself, so made holds the number of commands
                // that succeeded before it.
                var (done, _, refusal) = console.Command(words.ToArray());
                if (!done)
                {
                    // Codes made before the refusal still need a trace. If the fourth of ten is
                    // refused, the trail gets "3 in" plus the campaign id and the page is titled
                    // "Only 3 codes made"; if the first is refused, nothing is audited.
                    if (made > 0) console.Audit(http, "giftcode create", $"{made} in {id}");
                    return Refused(http, made == 0 ? "No codes made" : $"Only {made} codes made", refusal, $"/campaigns/{Uri.EscapeDataString(id)}");
                }
                made++;
            }
            console.Audit(http, "giftcode create", $"{made} in {id}, reward {words[5]}");
            return Results.Redirect($"/campaigns/{Uri.EscapeDataString(id)}?made={made}");
        });

        app.MapGet("/campaigns/{id}/codes.csv", (HttpContext http, string id) =>
        {
            var campaign = codes.FindCampaign(id);
            if (campaign == null) return Results.NotFound();
            // The column names must keep the order of the array built for each row below. Header
            // and rows both end in CR LF, whatever the platform's own line ending.
            var csv = new StringBuilder("code,campaign,used,total_limit,per_account_limit,starts_utc,ends_utc,reward\r\n");
            foreach (var c in codes.ListCodes(campaign.Id))
            {
                // A code without a total limit gets an empty field here, where the pages print
                // "unlimited", so the column holds only numbers or nothing. Every field passes
                // through Csv, numbers and times included.
                csv.AppendJoin(',', new[] { c.Code, c.CampaignId, Number(c.UsedCount), c.TotalLimit is { } t ? Number(t) : string.Empty, Number(c.PerAccountLimit), Iso(c.StartsMs), Iso(c.EndsMs), c.RewardJson }.Select(Csv)).Append("\r\n");
            }
            // An export changes no campaign, yet it is audited like the changes are, because it
            // hands out the whole list of codes.
            console.Audit(http, "giftcode export", campaign.Id);
            http.Response.Headers.ContentDisposition = $"attachment; filename=\"{campaign.Id}-codes.csv\"";
            return Results.Text(csv.ToString(), "text/csv; charset=utf-8", Encoding.UTF8);
        });

        app.MapGet("/codes/{code}", (HttpContext http, string code) =>
        {
            var found = codes.FindCode(code);
            if (found == null) return ConsolePage.Page(http, "Code not found", Html.Of($"<p>There is no gift code {code}.</p>"), StatusCodes.Status404NotFound);
            // Looks up redemptions by the code of the record found, not by the text from the
            // route.
            var redeems = queries.Redeems(null, found.Code);
            var rows = Html.Join(redeems.Select(r => Html.Of($"<tr><td><a href=\"/players/{Uri.EscapeDataString(r.AccountId)}\"><code>{r.AccountId}</code></a></td><td>{Html.Time(r.RedeemedMs)}</td><td><code>{r.RewardJson}</code></td></tr>")));
            var table = redeems.Count == 0 ? Html.Of($"<p>Nobody redeemed this code yet.</p>")
                : Html.Of($"<table><thead><tr><th>Account</th><th>Redeemed (UTC)</th><th>Reward</th></tr></thead><tbody>{rows}</tbody></table>");
            return ConsolePage.Page(http, "Code " + found.Code, Html.Of($"""
                <dl class="facts"><dt>Campaign</dt><dd><a href="/campaigns/{Uri.EscapeDataString(found.CampaignId)}"><code>{found.CampaignId}</code></a></dd><dt>Used</dt><dd>{found.UsedCount} of {Limit(found.TotalLimit)}</dd><dt>Reward</dt><dd><code>{found.RewardJson}</code></dd></dl>
                <h2>Redemptions</h2>{table}
                """));
        });
    }

    /// <summary>
    /// Maps the query value to fixed sentences, so text typed into the address never reaches the
    /// notice. Anything but the two known words, null included, gives no notice.
    /// </summary>
    private static string? Known(string? done) => done switch
    {
        "opened" => "The campaign is open.",
        "closed" => "The campaign is closed; its codes answer \"closed\".",
        _ => null,
    };

    /// <summary>
    /// Answers with status 400 and a link back. The back path goes into the link as given, so
    /// callers escape a campaign id before putting it in.
    /// </summary>
    private static IResult Refused(HttpContext http, string title, string reason, string back) =>
        ConsolePage.Page(http, title, Html.Of($"<p class=\"error\" role=\"alert\">{reason}</p><p><a href=\"{back}\">Back</a></p>"), StatusCodes.Status400BadRequest);

    private static string Limit(long? limit) => limit is { } value ? Number(value) : "unlimited";

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes UTC to the second and drops the milliseconds: 1500 becomes 1970-01-01T00:00:01Z. Null
    /// gives an empty string, while 0 is a real time, the start of 1970.
    /// </summary>
    private static string Iso(long? ms) => ms is { } value ? DateTimeOffset.FromUnixTimeMilliseconds(value).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>A CSV field, quoted; one a spreadsheet would read as a formula starts with an apostrophe instead.</summary>
    public static string Csv(string value)
    {
        // The apostrophe goes in before the quoting, so it ends up inside the quotes: =1+1 becomes
        // "'=1+1". Only the first character is tested, and an empty value skips the test and comes
        // out as a pair of quotes.
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        // Quotes inside the value are doubled, which the reward JSON depends on: {"a":1} is
        // written as "{""a"":1}". Commas and line breaks need no more than the surrounding quotes.
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
