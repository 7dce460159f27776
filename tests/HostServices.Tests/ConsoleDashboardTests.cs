/*
 * Plays out two days of player activity through the real API, then reads the operators' console in
 * a browser and compares its numbers with what was done. The history has to be complete before the
 * dashboard is opened, and each expected row can be traced back to a call near the top of the
 * test. SendAsync builds the telemetry batches, and Rows turns a page's table into tab-joined
 * lines that are easy to compare.
 */
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>The dashboard's charts and tables, and the telemetry page, over what players did through the real API.</summary>
public abstract class ConsoleDashboardTests(DatabaseProvider provider) : ProviderTests(provider)
{
    /// <summary>
    /// The outer class is abstract, so the test runner creates only the nested classes, and each
    /// inherits the test with its own database.
    /// </summary>
    public sealed class OnSqlite() : ConsoleDashboardTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ConsoleDashboardTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task The_charts_draw_and_their_tables_hold_what_the_players_did()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var server = rig.Server;
        var day1 = DailyCountStore.DayOf(server.Time.GetUtcNow());
        var (alice, aliceId) = await StoreRig.PlayerAsync(server, "alice");
        var (bob, bobId) = await StoreRig.PlayerAsync(server, "bob");
        await StoreRig.PaidAsync(server, alice);
        await StoreRig.PaidAsync(server, alice);
        await StoreRig.PaidAsync(server, bob, "corvane.no_ads");
        // Stays pending because it is paid "later", so it must not reach the revenue table, whose
        // exact rows below have no place for it.
        var pending = await StoreRig.OrderAsync(server, bob);
        await StoreRig.PayAsync(server, bob, pending.GetProperty("orderId").GetString()!, "later");
        Assert.True(server.Server.Context.GiftCodes.TryCreateCampaign("spring", "Spring", open: true));
        Assert.Equal(0, StoreRig.Admin(server, "giftcode", "create", "SPRING-ONE", "--campaign", "spring", "--reward", "coins:5").Code);
        using var sdk = new HostSdk.ServicesClient(server.Server.BaseUrl, server.Server.Pin, TimeSpan.FromSeconds(30), "corvane-tests");
        Assert.Equal(200, (await sdk.AcceptTermsAsync(alice, server.Server.Context.Options.TermsVersion, CancellationToken.None)).Status);
        Assert.Equal(200, (await sdk.RedeemAsync(alice, "SPRING-ONE", Guid.NewGuid().ToString("N"), CancellationToken.None)).Status);
        await SendAsync(sdk, alice, ("level_started", 1), ("level_completed", 1), ("level_started", 2), ("level_failed", 2));
        await SendAsync(sdk, bob, ("level_started", 1), ("level_started", 1), ("host_free_gift_claimed", 0));
        Assert.Equal(201, (await sdk.PutSnapshotAsync(alice, "{\"a\":1}", null, CancellationToken.None)).Status);
        // Passes null again although a snapshot now exists, which the server answers with 409.
        // This is the one conflict the health table shows for day1.
        Assert.Equal(409, (await sdk.PutSnapshotAsync(alice, "{\"a\":2}", null, CancellationToken.None)).Status);
        server.Time.Advance(TimeSpan.FromDays(1));
        var day2 = DailyCountStore.DayOf(server.Time.GetUtcNow());
        await StoreRig.PlayerAsync(server, "carol");
        // A real failure inside a request: the table a session description reads is gone.
        using (var connection = server.Server.Context.Database.Open())
        using (var drop = connection.Command("DROP TABLE terms_acceptance;"))
        {
            // Placed after the player calls that must succeed. The clock has already moved on, so
            // the error this causes counts for day2.
            drop.ExecuteNonQuery();
        }
        Assert.Equal(500, (await server.SendAsync(HttpMethod.Get, "v1/session", token: bob)).Status);
        await rig.SignInAsync();

        await rig.OpenAsync("/dashboard?days=7", "dashboard");

        Assert.Equal(new[] { "Active and new accounts per day: active", "Active and new accounts per day: new", "Revenue per day by product (USD)", "Gift codes redeemed per campaign", "Players reaching each adventure level", "Cloud conflicts and server errors per day" },
            await rig.Page.Locator("svg").EvaluateAllAsync<string[]>("svgs => svgs.map(s => s.getAttribute('aria-label'))"));
        foreach (var chart in new[] { "accounts", "purchases", "redeems", "funnel", "health" })
        {
            Assert.True(await rig.Page.Locator($"#{chart} svg rect.bar").CountAsync() > 0, chart);
        }
        // Days without activity have rows too, so those ending in two zeros are dropped. The tab
        // before the first zero matters: a row ending in 10 and 0 is kept.
        Assert.Equal(new[] { $"{day1}\t2\t2", $"{day2}\t1\t1" }, (await Rows(rig, "accounts")).Where(r => !r.EndsWith("\t0\t0", StringComparison.Ordinal)));
        Assert.Equal(new[] { $"{day1}\tcorvane.coins.800\t2\t$9.98", $"{day1}\tcorvane.no_ads\t1\t$2.99" }, await Rows(rig, "purchases"));
        Assert.Equal(new[] { "spring\t1" }, await Rows(rig, "redeems"));
        // The counts are players, not events: level 1 was started once by alice and twice by bob,
        // yet shows 2. Started, completed and failed follow the level, so alice's failure gives
        // level 2 the row 1, 0, 1.
        Assert.Equal(new[] { "1\t2\t1\t0", "2\t1\t0\t1" }, await Rows(rig, "funnel"));
        Assert.Equal(new[] { $"{day1}\t1\t0", $"{day2}\t0\t1" }, (await Rows(rig, "health")).Where(r => !r.EndsWith("\t0\t0", StringComparison.Ordinal)));

        var failed = await rig.OpenAsync("/telemetry?name=level_failed", "telemetry");
        Assert.Contains(aliceId, failed, StringComparison.Ordinal);
        Assert.Contains("{\"level\":2}", failed, StringComparison.Ordinal);
        Assert.Single(await Rows(rig, null));
        Assert.Equal(3, (await Rows(rig, null, $"/telemetry?account={bobId}")).Count);
        Assert.Contains("No events match.", await rig.OpenAsync($"/telemetry?name=level_started&from={day2}"), StringComparison.Ordinal);
        // Both ends of the range are inclusive: from and to name the same day, and alice's four
        // events still come back.
        Assert.Equal(4, (await Rows(rig, null, $"/telemetry?account={aliceId}&from={day1}&to={day1}")).Count);
    }

    /// <summary>One batch as the SDK's telemetry queue sends it: name, properties and the game's clock per event.</summary>
    private static async Task SendAsync(HostSdk.ServicesClient sdk, string token, params (string Name, int Level)[] events)
    {
        // Level 0 stands for an event without properties and gives {}, while ("level_failed", 2)
        // gives {"level":2}. Names are inserted without escaping, so they must not contain quotes.
        var batch = string.Join(",", events.Select(e => $"{{\"name\":\"{e.Name}\",\"properties\":{(e.Level == 0 ? "{}" : $"{{\"level\":{e.Level}}}")},\"clientMs\":1}}"));
        Assert.Equal(200, (await sdk.SendTelemetryAsync(token, "{\"events\":[" + batch + "]}", CancellationToken.None)).Status);
    }

    /// <summary>The body rows of the table beside a chart (or of the page's only table), cells joined by tabs.</summary>
    private static async Task<List<string>> Rows(ConsoleRig rig, string? chart, string? path = null)
    {
        if (path != null) await rig.OpenAsync(path);
        // Reads the rows present at this moment without waiting for any to appear, so a missing
        // table gives an empty list.
        var rows = await rig.Page.Locator(chart == null ? "main table tbody tr" : $"#{chart} table tbody tr").AllInnerTextsAsync();
        return rows.Select(r => r.Trim()).ToList();
    }
}
