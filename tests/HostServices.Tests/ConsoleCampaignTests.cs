/*
 * Drives the console's campaign pages in a browser and checks the outcome in the server's own
 * store. The first test follows gift codes the whole way: an operator makes them on the console, a
 * player redeems one through the SDK client, and the code page, the player page, the CSV export
 * and the audit then have to show it. The second test submits bad input and expects the reason on
 * the page and no code in the store. The operator signs in before any console page is opened.
 */
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>Campaigns and gift codes made on the console, redeemed through the host SDK's client, seen on the console.</summary>
public abstract class ConsoleCampaignTests(DatabaseProvider provider) : ProviderTests(provider)
{
    /// <summary>
    /// The tests are inherited from the abstract class, so each runs once for each database.
    /// </summary>
    public sealed class OnSqlite() : ConsoleCampaignTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ConsoleCampaignTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task Codes_made_on_the_console_redeem_in_the_game_and_their_redemptions_and_export_show_on_the_console()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        var (_, accountId) = await StoreRig.PlayerAsync(rig.Server, "player-one");
        await rig.SignInAsync();

        await rig.OpenAsync("/campaigns");
        await rig.Page.FillAsync("input[name=id]", "spring-27");
        await rig.Page.FillAsync("input[name=name]", "Spring <b>27</b>");
        await rig.SubmitAsync("button:has-text('Create campaign')");
        await rig.Page.FillAsync("input[name=count]", "3");
        await rig.Page.FillAsync("input[name=reward]", "coins:250");
        await rig.SubmitAsync("button:has-text('Generate')");
        var campaignPage = await rig.Page.InnerTextAsync("main");
        await rig.ScreenshotAsync("campaign");

        Assert.Contains("3 codes made.", campaignPage, StringComparison.Ordinal);
        // A name is text, never markup.
        Assert.Contains("Campaign Spring <b>27</b>", campaignPage, StringComparison.Ordinal);
        // The codes are read from the store, not from the page, so the test has them for the steps
        // below and can check what was really saved.
        var made = rig.Server.Server.Context.GiftCodes.ListCodes("spring-27");
        Assert.Equal(3, made.Count);
        // The coins:250 typed into the form is stored as item 100 with amount 250. No limit was
        // entered, so one use per account is the default.
        Assert.All(made, c => Assert.Equal(("""[{"itemId":"100","amount":250}]""", 1L), (c.RewardJson, c.PerAccountLimit)));

        using var sdk = new HostSdk.ServicesClient(rig.Server.Server.BaseUrl, rig.Server.Server.Pin, TimeSpan.FromSeconds(30), "corvane-tests");
        var signedIn = await sdk.SignInAsync("player-one", "password123", CancellationToken.None);
        var token = signedIn.Body.GetProperty("token").GetString()!;
        Assert.Equal(200, (await sdk.AcceptTermsAsync(token, rig.Server.Server.Context.Options.TermsVersion, CancellationToken.None)).Status);
        // The code is sent in lower case to show that redeeming ignores case. Only the second of
        // the three codes is used, so the export below must tell it from the others.
        var redeemed = await sdk.RedeemAsync(token, made[1].Code.ToLowerInvariant(), Guid.NewGuid().ToString("N"), CancellationToken.None);
        Assert.Equal(200, redeemed.Status);

        await rig.SubmitAsync($"text={made[1].Code}");
        var codePage = await rig.Page.InnerTextAsync("main");
        await rig.ScreenshotAsync("code");
        Assert.Contains(accountId, codePage, StringComparison.Ordinal);
        // No total limit was set, so the code page counts the one use against "unlimited".
        Assert.Contains("1 of unlimited", codePage, StringComparison.Ordinal);
        Assert.Contains(made[1].Code, await rig.OpenAsync($"/players/{accountId}"), StringComparison.Ordinal);

        // The page's APIRequest shares the browser's cookies, so the export is requested with the
        // operator's sign-in.
        var csv = await rig.Page.APIRequest.GetAsync(new Uri(rig.ConsoleUrl, "/campaigns/spring-27/codes.csv").ToString());
        var lines = (await csv.TextAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("code,campaign,used,total_limit,per_account_limit,starts_utc,ends_utc,reward", lines[0]);
        // Rows come in the order of ListCodes, with every value quoted and quotes inside the
        // reward doubled: "itemId" becomes ""itemId"". Used is 1 for the redeemed code and 0 for
        // the other two, and limits or dates that were not set are empty.
        Assert.Equal(made.Select(c => $"\"{c.Code}\",\"spring-27\",\"{(c.Code == made[1].Code ? 1 : 0)}\",\"\",\"1\",\"\",\"\",\"[{{\"\"itemId\"\":\"\"100\"\",\"\"amount\"\":250}}]\""), lines[1..]);

        var audit = rig.Audit().Select(e => e.Action).ToList();
        Assert.Contains("campaign create", audit);
        Assert.Contains("giftcode create", audit);
        Assert.Contains("giftcode export", audit);
    }

    /// <summary>The console refuses what the command line refuses, with the command line's reason, and makes nothing.</summary>
    [Theory]
    [InlineData("coins:0", "3", "The reward coins:0 cannot be granted: amount must be a positive integer.")]
    [InlineData("999:1", "3", "The reward item '999' is not in the reward catalog.")]
    [InlineData("coins:5", "0", "Choose from 1 to 500 codes.")]
    [InlineData("@/etc/hostname", "1", "'@/etc/hostname' cannot be used here: a value starts with neither '-' nor '@'.")]
    [InlineData("--reward-catalog", "1", "'--reward-catalog' cannot be used here: a value starts with neither '-' nor '@'.")]
    public async Task A_refused_generation_says_why_and_makes_no_code(string reward, string count, string reason)
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        // The campaign is made directly in the store, so only the generation form is under test.
        Assert.True(rig.Server.Server.Context.GiftCodes.TryCreateCampaign("spring-27", "Spring", open: true));
        await rig.SignInAsync();
        await rig.OpenAsync("/campaigns/spring-27");
        await rig.Page.FillAsync("input[name=count]", count);
        await rig.Page.FillAsync("input[name=reward]", reward);
        // The page's own checks would stop a count of 0 before it is sent; the server's are what is tested here.
        await rig.Page.EvalOnSelectorAsync("form.inline", "f => f.noValidate = true");
        await rig.SubmitAsync("button:has-text('Generate')");

        // Each row has one bad value beside a valid one, so the expected text shows which check
        // refused it.
        Assert.Contains(reason, await rig.Page.InnerTextAsync("main"), StringComparison.Ordinal);
        // Even where three codes were asked for, a refusal must leave none behind, not just some
        // of them.
        Assert.Empty(rig.Server.Server.Context.GiftCodes.ListCodes("spring-27"));
    }
}
