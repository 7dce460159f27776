/*
 * Tests gift codes from the operator's command line to the player's redemption. GiftCodeRig starts
 * the server, MakeCode and Admin write campaigns and codes to the store that the running server
 * reads, PlayerAsync makes an account that has accepted the terms, and RedeemAsync posts a code
 * for it. Tests then check the answer and often the stored UsedCount, since a refusal or a replay
 * must not use anything up. Server and command line share a manual clock that starts at
 * 2026-01-01T00:00:00Z and moves only when a test advances it, so the dates below are relative to
 * that moment.
 */
using HostServices.Data;

namespace HostServices.Tests;

public abstract class GiftCodeTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : GiftCodeTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : GiftCodeTests(DatabaseProvider.Postgres);

    /// <summary>Each refusal the server makes, in both languages: the status, the error code and the exact message.</summary>
    public static TheoryData<string, string?, int, string, string> Refusals => new()
    {
        { "unknown", null, 404, "GIFT_CODE_NOT_FOUND", "Gift code not found." },
        { "unknown", "zh-CN", 404, "GIFT_CODE_NOT_FOUND", "该兑换码不存在。" },
        { "unknown-shape", null, 404, "GIFT_CODE_NOT_FOUND", "Gift code not found." },
        { "closed", "en-US", 403, "GIFT_CAMPAIGN_CLOSED", "This gift code event is closed." },
        { "closed", "zh", 403, "GIFT_CAMPAIGN_CLOSED", "该兑换码活动已关闭。" },
        { "not-started", null, 403, "GIFT_CODE_NOT_STARTED", "This gift code cannot be redeemed yet." },
        { "expired", null, 410, "GIFT_CODE_EXPIRED", "This gift code has expired." },
        { "expired", "zh-TW", 410, "GIFT_CODE_EXPIRED", "该兑换码已过期。" },
        { "account-limit", null, 409, "GIFT_CODE_ALREADY_USED", "This gift code was already used by this account." },
        { "account-limit", "zh-CN,en;q=0.5", 409, "GIFT_CODE_ALREADY_USED", "您已达到该兑换码的使用上限。" },
        { "total-limit", "en;q=0.9,zh;q=0.1", 409, "GIFT_CODE_USAGE_LIMIT_REACHED", "Gift code usage limit reached." },
        { "total-limit", "zh", 409, "GIFT_CODE_USAGE_LIMIT_REACHED", "该兑换码的兑换次数已用完，兑换码无效。" },
        { "empty", null, 400, "GIFT_CODE_EMPTY", "The gift code cannot be empty." },
        { "empty", "zh", 400, "GIFT_CODE_EMPTY", "兑换码不能为空。" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_redemption_answers_its_code_and_message_and_grants_nothing(string scenario, string? language, int status, string error, string message)
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        var player = await rig.PlayerAsync();
        // The scenario name only picks the setup and makes a readable code such as SPRING-EXPIRED;
        // the first three cases replace it with a code that is never created.
        var code = "SPRING-" + scenario.ToUpperInvariant();
        switch (scenario)
        {
            case "unknown": code = "NOPE1234"; break;
            // A code with spaces and punctuation gets the same 404 as a well-formed one that does
            // not exist.
            case "unknown-shape": code = "no such code!"; break;
            // Blanks alone count as empty and get 400, not 404.
            case "empty": code = "   "; break;
            case "closed":
                rig.MakeCode(code, "spring", "--reward", "100:5");
                // Closing comes after MakeCode, which creates the campaign when it is missing.
                Assert.Equal(0, rig.Admin("campaign", "close", "spring").Exit);
                break;
            case "not-started":
                // The start is a day ahead of the clock, which this case leaves alone.
                rig.MakeCode(code, "spring", "--reward", "100:5", "--starts", "2026-01-02T00:00:00Z");
                break;
            case "expired":
                rig.MakeCode(code, "spring", "--reward", "100:5", "--ends", "2026-01-01T01:00:00Z");
                // Moves the clock exactly onto the end time, where the code already counts as
                // expired.
                rig.Fixture.Time.Advance(TimeSpan.FromHours(1));
                break;
            case "account-limit":
                rig.MakeCode(code, "spring", "--reward", "100:5", "--per-account-limit", "1");
                // The same player takes the one use allowed. RedeemAsync makes a new request id
                // for each call, so the attempt below is a second redemption and not a replay of
                // this one.
                Assert.Equal(200, (await rig.RedeemAsync(player, code)).Status);
                break;
            case "total-limit":
                rig.MakeCode(code, "spring", "--reward", "100:5", "--total-limit", "1");
                // Another player takes the only use, so the refusal below comes from the total
                // limit and not from the player's own.
                Assert.Equal(200, (await rig.RedeemAsync(await rig.PlayerAsync(), code)).Status);
                break;
        }
        // Null when no such code is stored, 1 in the two limit scenarios and 0 in the others. The
        // comparison after the attempt holds for null as well.
        var usedBefore = rig.Fixture.Server.Context.GiftCodes.FindCode(code)?.UsedCount;

        var (answer, body) = await rig.RedeemAsync(player, code, language: language);

        Assert.Equal((status, error, message), (answer, GiftCodeRig.Text(body, "error"), GiftCodeRig.Text(body, "message")));
        Assert.False(body.TryGetProperty("transactionKey", out _));
        Assert.Equal(usedBefore, rig.Fixture.Server.Context.GiftCodes.FindCode(code)?.UsedCount);
    }

    [Fact]
    public async Task A_code_redeems_once_in_any_letter_case_with_its_reward_and_the_window_holds_at_both_ends()
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        // The window opens at the clock's current time, so the first redemption tests that the
        // start is inclusive. The reward names the first item by its alias, coins, and the answer
        // must give its id, 100.
        rig.MakeCode("Launch-2026", "spring", "--reward", "coins:500,200:2", "--starts", "2026-01-01T00:00:00Z", "--ends", "2026-01-01T00:00:10Z");
        var (status, body) = await rig.RedeemAsync(await rig.PlayerAsync(), "  launch-2026 ");
        Assert.Equal(200, status);
        Assert.StartsWith("gift_", GiftCodeRig.Text(body, "transactionKey"));
        Assert.Equal("""[{"itemId":"100","amount":500},{"itemId":"200","amount":2}]""", GiftCodeRig.Text(body, "rewardJson"));
        Assert.Equal("LAUNCH-2026", GiftCodeRig.Text(body, "code"));

        // The end is exclusive: a millisecond before it redeems, at it the code has expired.
        rig.Fixture.Time.Advance(TimeSpan.FromMilliseconds(9999));
        // A new player redeems each time because a code allows one use per account unless told
        // otherwise; the same player would get 409 instead of a verdict on the window.
        Assert.Equal(200, (await rig.RedeemAsync(await rig.PlayerAsync(), "LAUNCH-2026")).Status);
        rig.Fixture.Time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(410, (await rig.RedeemAsync(await rig.PlayerAsync(), "LAUNCH-2026")).Status);
    }

    [Fact]
    public async Task Redeeming_needs_a_live_session_with_the_terms_accepted_and_a_request_id()
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        rig.MakeCode("GUARDED1", "spring", "--reward", "100:5");
        Assert.Equal(401, (await rig.RedeemAsync("not-a-session", "GUARDED1")).Status);
        // Created directly on the fixture, since PlayerAsync would accept the terms and hide the
        // refusal being tested.
        var fresh = await rig.Fixture.CreateAccountAsync("newcomer", "a long password");
        var (status, body) = await rig.RedeemAsync(fresh, "GUARDED1");
        Assert.Equal((403, "TERMS_NOT_ACCEPTED"), (status, GiftCodeRig.Text(body, "error")));
        // Player and code are both good here, so the five-character request id is what earns the
        // 400.
        Assert.Equal(400, (await rig.RedeemAsync(await rig.PlayerAsync(), "GUARDED1", requestId: "short")).Status);
        // None of the three refusals may have used up the code.
        Assert.Equal(0, rig.Fixture.Server.Context.GiftCodes.FindCode("GUARDED1")!.UsedCount);
    }

    /// <summary>Many redemptions at once for the last uses: exactly as many win as the limits allow.</summary>
    [Theory]
    [InlineData("1", "1", 8, 1)]
    [InlineData("3", "1", 8, 3)]
    [InlineData(null, "1", 1, 1)]
    [InlineData(null, "2", 1, 2)]
    public async Task Racing_redemptions_never_exceed_a_limit(string? total, string perAccount, int accounts, int winners)
    {
        // Requests go to accounts by i % accounts: with eight accounts each sends one, with one
        // account that player sends all eight. With a total of 3 and eight accounts, 3 requests
        // win and 5 are refused.
        const int requests = 8;
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        var limits = total == null ? new[] { "--per-account-limit", perAccount } : new[] { "--total-limit", total, "--per-account-limit", perAccount };
        rig.MakeCode("RACE-CODE", "spring", new[] { "--reward", "100:5" }.Concat(limits).ToArray());
        var tokens = new List<string>();
        for (var i = 0; i < accounts; i++) tokens.Add(await rig.PlayerAsync());

        // Holds the racers back until all their tasks have been created, so that their requests
        // overlap as much as possible.
        using var start = new ManualResetEventSlim();
        var racers = Enumerable.Range(0, requests).Select(i => Task.Run(async () =>
        {
            start.Wait();
            // No request id is passed, so each call gets its own. With a shared id, one account's
            // repeats would be answered as replays with 200 and the count of winners would be
            // wrong.
            return await rig.RedeemAsync(tokens[i % accounts], "RACE-CODE");
        })).ToArray();
        start.Set();
        var answers = await Task.WhenAll(racers);

        // With a total limit each account asks once and cannot reach its own limit; without one,
        // the single account can only run into its own.
        var expectedRefusal = total != null ? "GIFT_CODE_USAGE_LIMIT_REACHED" : "GIFT_CODE_ALREADY_USED";
        Assert.Equal(winners, answers.Count(a => a.Status == 200));
        Assert.All(answers.Where(a => a.Status != 200), a => Assert.Equal(expectedRefusal, GiftCodeRig.Text(a.Body, "error")));
        // Each win must have its own transaction key, so one grant reported twice would be caught
        // here.
        Assert.Equal(winners, answers.Where(a => a.Status == 200).Select(a => GiftCodeRig.Text(a.Body, "transactionKey")).Distinct().Count());
        Assert.Equal(winners, rig.Fixture.Server.Context.GiftCodes.FindCode("RACE-CODE")!.UsedCount);
    }

    [Fact]
    public async Task The_same_request_answers_the_same_transaction_even_racing_itself_or_after_the_campaign_closed()
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        // Two uses in total: one for the six identical requests together and one for the second
        // player at the end.
        rig.MakeCode("ONCE-ONLY", "spring", "--reward", "100:5", "--total-limit", "2");
        var player = await rig.PlayerAsync();
        var requestId = Guid.NewGuid().ToString("N");

        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Task.Run(() => rig.RedeemAsync(player, "ONCE-ONLY", requestId))));
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        var key = Assert.Single(answers.Select(a => GiftCodeRig.Text(a.Body, "transactionKey")).Distinct());
        // One answer made the transaction and the other five report themselves as replays,
        // whichever arrived first.
        Assert.Single(answers, a => !a.Body.GetProperty("replayed").GetBoolean());
        Assert.Equal(1, rig.Fixture.Server.Context.GiftCodes.FindCode("ONCE-ONLY")!.UsedCount);

        Assert.Equal(0, rig.Admin("campaign", "close", "spring").Exit);
        // A closed campaign refuses new redemptions with 403, yet this request was already granted
        // and gets its old transaction back, even with the code in lower case.
        var (status, again) = await rig.RedeemAsync(player, "once-only", requestId);
        Assert.Equal((200, key, true), (status, GiftCodeRig.Text(again, "transactionKey"), again.GetProperty("replayed").GetBoolean()));

        // The request id belongs to its account: another player sending the same id makes no claim on that transaction.
        Assert.Equal(0, rig.Admin("campaign", "open", "spring").Exit);
        // The campaign had to be reopened first, because for this player the redemption is new and
        // would be refused while it is closed.
        var (otherStatus, other) = await rig.RedeemAsync(await rig.PlayerAsync(), "ONCE-ONLY", requestId);
        Assert.Equal(200, otherStatus);
        Assert.NotEqual(key, GiftCodeRig.Text(other, "transactionKey"));
        // One use for each player; the replays added nothing.
        Assert.Equal(2, rig.Fixture.Server.Context.GiftCodes.FindCode("ONCE-ONLY")!.UsedCount);
    }

    [Fact]
    public async Task Redemptions_survive_a_restart()
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider);
        rig.MakeCode("KEPT-CODE", "spring", "--reward", "100:5");
        var player = await rig.PlayerAsync();
        var (_, first) = await rig.RedeemAsync(player, "KEPT-CODE", "request-kept-1");
        await rig.Fixture.RestartAsync();
        // The server has been restarted, so the matching transaction can only come from what was
        // stored.
        var (_, replay) = await rig.RedeemAsync(player, "KEPT-CODE", "request-kept-1");
        Assert.Equal(GiftCodeRig.Text(first, "transactionKey"), GiftCodeRig.Text(replay, "transactionKey"));
        // Leaving out the request id makes this a new attempt, which shows that the use counted
        // against the account was kept too.
        var (status, refused) = await rig.RedeemAsync(player, "KEPT-CODE");
        Assert.Equal((409, "GIFT_CODE_ALREADY_USED"), (status, GiftCodeRig.Text(refused, "error")));
    }

    [Fact]
    public async Task A_code_made_on_the_command_line_redeems_on_the_running_server_and_follows_its_campaign_switch()
    {
        // The command line is pointed at a game's data folder; it finds the embedded server's folder inside.
        var gameData = Path.Combine(Path.GetTempPath(), "game-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The rig lives inside RoundTripAsync so that it is disposed before the finally block
            // deletes the folder it runs in.
            await RoundTripAsync(gameData);
        }
        finally
        {
            Directory.Delete(gameData, recursive: true);
        }
    }

    private async Task RoundTripAsync(string gameData)
    {
        await using var rig = await GiftCodeRig.StartAsync(Provider, Path.Combine(gameData, "host-services"));
        // Unlike rig.Admin, this passes the parent folder, so each command also tests that the
        // server's folder is found inside it. It fails the test on a non-zero exit code.
        string Admin(params string[] args)
        {
            var (exit, output, error) = GiftCodeRig.Run(args.Concat(rig.StoreArguments(gameData)).ToArray(), rig.Fixture.Time);
            Assert.True(exit == 0, error);
            return output;
        }

        Assert.Equal("Campaign launch created, open.\n", Admin("campaign", "create", "launch", "--name", "Launch week"));
        var made = Admin("giftcode", "create", "--campaign", "launch", "--reward", "coins:500,300:1", "--total-limit", "10", "--ends", "2026-02-01T00:00:00Z");
        // No code was given, so one is generated; it is the third word of "Gift code X created",
        // at index 2.
        var code = made.Split(' ')[2];
        Assert.Equal(12, code.Length);
        Assert.Equal($"Gift code {code} created in campaign launch: Coins x500, No Ads x1; 10 uses in total, 1 per account; valid until 2026-02-01T00:00:00Z.\n", made);

        var player = await rig.PlayerAsync();
        var (status, body) = await rig.RedeemAsync(player, code.ToLowerInvariant());
        Assert.Equal(200, status);
        Assert.Equal("""[{"itemId":"100","amount":500},{"itemId":"300","amount":1}]""", GiftCodeRig.Text(body, "rewardJson"));
        var listed = Admin("giftcode", "list", "--campaign", "launch").Split('\n')[1];
        Assert.Matches($@"^{code}\s+launch\s+1 of 10\s+1\s+valid until 2026-02-01T00:00:00Z\s+\[", listed);

        Assert.Equal("Campaign launch is closed.\n", Admin("campaign", "close", "launch"));
        Assert.Matches(@"^launch\s+closed\s+1\s+Launch week", Admin("campaign", "list").Split('\n')[1]);
        // A new player has used nothing, so the 403 can only come from the closed campaign.
        // Neither closing nor reopening needs a server restart to take effect.
        Assert.Equal(403, (await rig.RedeemAsync(await rig.PlayerAsync(), code)).Status);
        Admin("campaign", "open", "launch");
        Assert.Equal(200, (await rig.RedeemAsync(await rig.PlayerAsync(), code)).Status);

        // The end lies a day before the clock's time. The command still succeeds, as Admin
        // asserts, and only adds a note.
        Assert.Contains("Note: its window has already ended", Admin("giftcode", "create", "--campaign", "launch", "--reward", "100:1", "--ends", "2025-12-31T00:00:00Z"));
    }
}
