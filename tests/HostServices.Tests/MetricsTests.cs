/*
 * Sends real requests to servers that have a metrics listener, scrapes the text and compares the
 * samples with what was sent. StartAsync prepares the folder, server and published catalog,
 * StoreRig drives accounts and purchases, ScrapeAsync fetches the text, and Samples turns it into
 * tuples that the assertions search. The expected values are exact totals of the requests a test
 * made before its scrape, so adding a request to a test can change the numbers it must expect.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>
/// The Prometheus scrape endpoint on a real server: read over TLS on its own loopback address after real requests,
/// in the text format, with the server's own counts and the request figures; never on the API's address.
/// </summary>
public sealed partial class MetricsTests
{
    [Theory]
    [InlineData(DatabaseProvider.Sqlite)]
    [InlineData(DatabaseProvider.Postgres)]
    public async Task The_scrape_answers_on_its_own_address_with_the_series_of_real_requests_and_the_api_address_has_none(DatabaseProvider provider)
    {
        await using var server = await StartAsync(provider);
        // No request below needs the account id; it is kept to prove at the end that it appears
        // nowhere in the scrape.
        var (token, accountId) = await StoreRig.PlayerAsync(server, "Scraper");
        // A right and a wrong password on one route give two duration series, one for each status
        // code, and each must count 1.
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Scraper", password = "password123" })).Status);
        Assert.Equal(401, (await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Scraper", password = "not the password" })).Status);
        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/terms", new { version = "2026-01" }, token)).Status);
        // One purchase all the way (paid, verified, finished) and one left for the operator (pending).
        var (key, receipt) = await StoreRig.PaidAsync(server, token);
        Assert.Equal(200, (await StoreRig.VerifyAsync(server, token, receipt)).Status);
        // The purchase counters count steps reached, not the present state: this one purchase adds
        // 1 to paid, to verified and to finished, and still counts under the first two once it is
        // finished.
        Assert.Equal(200, (await StoreRig.FinishAsync(server, token, key, delivered: true)).Status);
        var later = await StoreRig.OrderAsync(server, token);
        Assert.Equal("PENDING", (await StoreRig.PayAsync(server, token, later.GetProperty("orderId").GetString()!, "later")).GetProperty("state").GetString());
        // A redeem that grants, its replay, and two refusals.
        Assert.Equal(0, StoreRig.Admin(server, "campaign", "create", "spring").Code);
        Assert.Equal(0, StoreRig.Admin(server, "giftcode", "create", "SPRING-ONE", "--campaign", "spring", "--reward", "100:5").Code);
        // The same request id twice is a replay: it answers 200 again and counts as replayed but
        // grants nothing more, so the gift code grants stay at 1. A new id on the used code counts
        // as already_used. The unknown code and the malformed one both count as not_found, which
        // makes 2.
        Assert.Equal(200, (await RedeemAsync(server, token, "SPRING-ONE", "first")).Status);
        Assert.Equal(200, (await RedeemAsync(server, token, "SPRING-ONE", "first")).Status);
        await RedeemAsync(server, token, "SPRING-ONE", "second");
        await RedeemAsync(server, token, "NO-SUCH-CODE", "third");
        await RedeemAsync(server, token, "not a code!", "fourth");

        using var scraper = ServerFixture.PinnedClient(server.Server.MetricsUrl!, server.Server.Pin);
        using var response = await scraper.GetAsync("metrics");
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("# TYPE hostservices_redeems_total counter", text, StringComparison.Ordinal);
        Assert.Contains("# TYPE http_server_request_duration_seconds histogram", text, StringComparison.Ordinal);
        // The redeem statuses of the refusals are checked here rather than where they are sent:
        // the route's count for 200 is 2, the grant and its replay, so the three refusals must
        // have answered with something else.
        var expected = new (string Series, string Labels, double Value)[]
        {
            ("hostservices_redeems_total", "outcome=\"redeemed\"", 1),
            ("hostservices_redeems_total", "outcome=\"replayed\"", 1),
            ("hostservices_redeems_total", "outcome=\"already_used\"", 1),
            ("hostservices_redeems_total", "outcome=\"not_found\"", 2),
            ("hostservices_grants_total", "source=\"gift_code\"", 1),
            ("hostservices_grants_total", "source=\"purchase\"", 1),
            ("hostservices_purchases_total", "state=\"paid\"", 1),
            ("hostservices_purchases_total", "state=\"verified\"", 1),
            ("hostservices_purchases_total", "state=\"finished\"", 1),
            ("hostservices_purchases_total", "state=\"pending\"", 1),
            // The account's two sessions: made with it, then a sign-in.
            ("hostservices_sessions_active", string.Empty, 2),
            ("http_server_request_duration_seconds_count", "http_route=\"/v1/sessions\",http_response_status_code=\"200\"", 1),
            ("http_server_request_duration_seconds_count", "http_route=\"/v1/sessions\",http_response_status_code=\"401\"", 1),
            ("http_server_request_duration_seconds_count", "http_route=\"/v1/giftcodes/redeem\",http_response_status_code=\"200\"", 2),
            ("http_server_request_duration_seconds_count", "http_route=\"/v1/store/receipts/verify\",http_response_status_code=\"200\"", 1),
        };
        var samples = Samples(text);
        foreach (var (series, labels, value) in expected)
        {
            // The expected labels are split at commas and each piece must occur in the sample's
            // labels, so their order and any further labels do not matter. An expected value with
            // a comma in it would be torn apart. An empty string yields no pieces, so
            // sessions_active is matched by its name alone.
            var found = samples.Where(s => s.Series == series && labels.Split(',', StringSplitOptions.RemoveEmptyEntries).All(s.Labels.Contains)).ToList();
            // No match means the series is missing; more than one means the expected labels are
            // too loose to name a single sample.
            Assert.True(found.Count == 1, $"{series}{{{labels}}}: {found.Count} samples in\n{text}");
            // Series and labels stand on both sides only so that a failure shows which sample had
            // the wrong value.
            Assert.Equal((series, labels, value), (series, labels, found[0].Value));
        }
        // Latency is a histogram with buckets, per route.
        Assert.Contains(samples, s => s.Series == "http_server_request_duration_seconds_bucket" && s.Labels.Contains("http_route=\"/v1/store/payments\"", StringComparison.Ordinal));
        // Nothing a client sent or holds is a label: no account, no token, no code, no receipt, no transaction key.
        foreach (var secret in new[] { accountId, token, "SPRING-ONE", receipt, key })
        {
            // Case is ignored, so a value written in another case is found as well.
            Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase);
        }

        // The API's address serves none of it, and the metrics address nothing else.
        Assert.Equal(404, (await server.SendAsync(HttpMethod.Get, "metrics")).Status);
        using var other = await scraper.GetAsync("v1/store/catalog");
        Assert.Equal(404, (int)other.StatusCode);
        Assert.NotEqual(server.Server.BaseUrl.Port, server.Server.MetricsUrl!.Port);
    }

    [Fact]
    public async Task The_live_sessions_are_counted_again_once_the_last_count_is_older_than_its_lifetime()
    {
        await using var server = await StartAsync(DatabaseProvider.Sqlite);
        var (token, _) = await StoreRig.PlayerAsync(server, "Counted");
        // This scrape does more than check the start: it makes the count that the next scrape must
        // still answer with. Without it, the scrape after the sign-in would count afresh and give
        // 2.
        Assert.Equal(1, SessionGauge(await ScrapeAsync(server)));

        Assert.Equal(200, (await server.SendAsync(HttpMethod.Post, "v1/sessions", new { name = "Counted", password = "password123" })).Status);
        var cached = SessionGauge(await ScrapeAsync(server));
        // Moves the clock by exactly the lifetime, so a count that has just reached that age must
        // already be taken again.
        server.Time.Advance(Metrics.HostMetrics.SessionCountLifetime);
        var recounted = SessionGauge(await ScrapeAsync(server));
        // Ends the session that came with the account; the one from the sign-in lives on, so the
        // last count is 1 and not 0.
        Assert.Equal(204, (await server.SendAsync(HttpMethod.Delete, "v1/session", token: token)).Status);
        server.Time.Advance(Metrics.HostMetrics.SessionCountLifetime);
        var afterSignOut = SessionGauge(await ScrapeAsync(server));

        Assert.Equal((1, 2, 1), (cached, recounted, afterSignOut));
    }

    [Fact]
    public async Task Two_servers_in_one_process_count_their_own_requests_only()
    {
        // Both servers run side by side in this process, so counters shared across the process
        // would show the first server's requests in the second one's scrape.
        await using var first = await StartAsync(DatabaseProvider.Sqlite);
        await using var second = await StartAsync(DatabaseProvider.Sqlite);
        var (token, _) = await StoreRig.PlayerAsync(first, "OnlyHere");
        Assert.Equal(200, (await first.SendAsync(HttpMethod.Post, "v1/terms", new { version = "2026-01" }, token)).Status);
        await RedeemAsync(first, token, "NO-SUCH-CODE", "one");

        var firstSamples = Samples(await ScrapeAsync(first));
        var secondSamples = Samples(await ScrapeAsync(second));

        Assert.Contains(firstSamples, s => s.Series == "hostservices_redeems_total" && s.Labels.Contains("outcome=\"not_found\"", StringComparison.Ordinal) && s.Value == 1);
        // A counter that was never raised has no sample at all, so the check is for absence and
        // not for a value of 0.
        Assert.DoesNotContain(secondSamples, s => s.Series == "hostservices_redeems_total");
        Assert.DoesNotContain(secondSamples, s => s.Labels.Contains("http_route=\"/v1/accounts\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_request_that_fails_on_the_database_is_counted_as_a_database_error()
    {
        await using var server = await StartAsync(DatabaseProvider.Sqlite);
        // The account is made on the first node, which can still grow the file. Its token also
        // holds on the second node, because both use the same database.
        var token = await server.CreateAccountAsync("Filler", "password123");
        // A second node on the same file that may not grow it: a large upload fails on SQLITE_FULL (answered 503).
        await using var full = await HostServer.StartAsync(server.OptionsFor(server.Folder) with { SqliteMaxPageCount = 1, MetricsUrl = "https://127.0.0.1:0" });
        using var client = ServerFixture.PinnedClient(full.BaseUrl, full.Pin);
        // At SQLite's default page size of 4096 bytes, 200,000 characters take about 49 pages, so
        // storing them has to grow the file, which the page limit forbids.
        using var upload = new HttpRequestMessage(HttpMethod.Put, "v1/cloud/snapshot")
        {
            Content = new StringContent("{\"blob\":\"" + new string('a', 200_000) + "\"}", System.Text.Encoding.UTF8, "application/json"),
        };
        upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await client.SendAsync(upload);
        Assert.Equal(503, (int)answer.StatusCode);

        using var scraper = ServerFixture.PinnedClient(full.MetricsUrl!, full.Pin);
        var samples = Samples(await scraper.GetStringAsync("metrics"));

        Assert.Contains(samples, s => s.Series == "hostservices_database_errors_total" && s.Labels.Contains("provider=\"sqlite\"", StringComparison.Ordinal) && s.Value == 1);
        // The error is counted on the node that met it: the first node, on the same file, must
        // show no such series.
        Assert.DoesNotContain(Samples(await ScrapeAsync(server)), s => s.Series == "hostservices_database_errors_total");
    }

    [Fact]
    public async Task A_server_without_a_metrics_address_opens_no_listener()
    {
        // Uses the fixture directly, since this class's own StartAsync always sets a metrics
        // address.
        await using var server = await ServerFixture.StartAsync();

        Assert.Null(server.Server.MetricsUrl);
        Assert.Equal(404, (await server.SendAsync(HttpMethod.Get, "metrics")).Status);
    }

    private static async Task<ServerFixture> StartAsync(DatabaseProvider provider)
    {
        var folder = ServerFixture.NewFolder();
        Directory.CreateDirectory(folder);
        // The reward catalog is put in the folder before the server starts on it.
        File.WriteAllText(Path.Combine(folder, "reward_catalog.json"), StoreRig.REWARD_CATALOG);
        // Port 0 lets the system pick a free port, so servers running at the same time do not
        // collide; MetricsUrl then tells the port really bound.
        var server = await ServerFixture.StartAsync(folder, provider: provider, metricsUrl: "https://127.0.0.1:0");
        // Checked here so that a failed publish shows up as broken setup and not as a wrong count
        // later.
        Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(1)).Code);
        return server;
    }

    private static async Task<string> ScrapeAsync(ServerFixture server)
    {
        using var scraper = ServerFixture.PinnedClient(server.Server.MetricsUrl!, server.Server.Pin);
        return await scraper.GetStringAsync("metrics");
    }

    /// <summary>
    /// Assert.Single fails when the gauge is missing or appears twice, so a missing gauge cannot
    /// pass for a count of 0.
    /// </summary>
    private static double SessionGauge(string scrape) => Assert.Single(Samples(scrape), s => s.Series == "hostservices_sessions_active").Value;

    /// <summary>
    /// The word given becomes the request id, "first" giving "request-first", so passing the same
    /// word again repeats the same request.
    /// </summary>
    private static Task<(int Status, System.Text.Json.JsonElement Body)> RedeemAsync(ServerFixture server, string token, string code, string requestId) =>
        server.SendAsync(HttpMethod.Post, "v1/giftcodes/redeem", new { code, requestId = "request-" + requestId }, token);


    /// <summary>The text format's samples: a series name, its labels as written between the braces, and the value.</summary>
    private static List<(string Series, string Labels, double Value)> Samples(string text)
    {
        var samples = new List<(string, string, double)>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Lines starting with '#' are the format's HELP and TYPE lines, not samples.
            if (line.StartsWith('#')) continue;
            var match = SampleLine().Match(line);
            // A line that does not parse fails the test instead of being skipped, so each test
            // that reads samples also checks the text format.
            Assert.True(match.Success, $"not a sample line of the text format: {line}");
            samples.Add((match.Groups["series"].Value, match.Groups["labels"].Value, double.Parse(match.Groups["value"].Value, CultureInfo.InvariantCulture)));
        }
        return samples;
    }

    /// <summary>
    /// For example, hostservices_redeems_total{outcome="redeemed"} 1 gives the series, the label
    /// text between the braces, and "1". The labels run greedily to the last brace before the
    /// value, so a route template with braces of its own stays whole. Without braces the labels are
    /// empty, and a trailing timestamp is allowed but not captured.
    /// </summary>
    [GeneratedRegex("^(?<series>[a-zA-Z_:][a-zA-Z0-9_:]*)(?:\\{(?<labels>.*)\\})? (?<value>[^ ]+)(?: [0-9]+)?$")]
    private static partial Regex SampleLine();
}
