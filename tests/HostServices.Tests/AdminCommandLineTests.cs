/*
 * Runs the admin command line inside the test process and compares its exit code, output and error
 * text. GiftCodeRig.Run takes the arguments as they stand, while a rig's Admin works on the data
 * of the server that the rig started. Refusals and usage problems must leave the output empty and
 * explain themselves on the error stream; help does the reverse. Where a command could have
 * written something, the tests also read the server's gift code store to see that it did not.
 */
namespace HostServices.Tests;

public sealed class AdminCommandLineTests
{
    /// <summary>
    /// Commands the command line refuses, with the exit code and the sentence that explains it. The data folder holds a
    /// campaign "spring" and a code "TAKEN-1"; no refusal may add anything to it.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        { new[] { "giftcode", "create", "--campaign", "autumn", "--reward", "100:5" }, 1, "There is no campaign 'autumn'; make it first with: admin campaign create autumn." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "999:1" }, 1, "The reward item '999' is not in the reward catalog." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "300:2" }, 1, "The reward 300:2 cannot be granted: amount must be exactly 1 for 300." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "coins:0" }, 1, "The reward coins:0 cannot be granted: amount must be a positive integer." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:2147483648" }, 1, "The reward 100:2147483648 cannot be granted: amount must be a positive integer." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "900:5" }, 1, "The reward 900:5 cannot be granted: reward item is disabled." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100" }, 1, "'100' is not ITEM:AMOUNT (for example 100:500)." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5,coins:3" }, 1, "The reward names item 100 twice." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", " , " }, 1, "A gift code needs a reward: --reward ITEM:AMOUNT, for example --reward 100:500." },
        { new[] { "giftcode", "create", "TAKEN-1", "--campaign", "spring", "--reward", "100:5" }, 1, "The gift code TAKEN-1 already exists." },
        { new[] { "giftcode", "create", "taken-1", "--campaign", "spring", "--reward", "100:5" }, 1, "The gift code TAKEN-1 already exists." },
        { new[] { "giftcode", "create", "NO SPACE", "--campaign", "spring", "--reward", "100:5" }, 1, "'NO SPACE' is not a gift code: A gift code has 4 to 32 letters, digits, '-' or '_'." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--total-limit", "0" }, 1, "--total-limit must be a whole number from 1 to 1000000000, not '0'." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--per-account-limit", "-1" }, 1, "--per-account-limit must be a whole number from 1 to 1000000000, not '-1'." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--total-limit", "3", "--per-account-limit", "5" }, 1, "The per-account limit (5) cannot be above the total limit (3)." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--starts", "2026-05-01" }, 1, "--starts takes an ISO 8601 time with a zone, such as 2026-05-01T00:00:00Z, not '2026-05-01'." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--starts", "2026-05-02T00:00:00Z", "--ends", "2026-05-01T00:00:00+02:00" }, 1, "--ends must be later than --starts." },
        { new[] { "giftcode", "create", "--campaign", "spring" }, 2, "giftcode create needs --reward ITEM:AMOUNT, for example --reward 100:500." },
        { new[] { "giftcode", "create", "--reward", "100:5" }, 2, "giftcode create needs --campaign ID." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--gift", "x" }, 2, "Unknown option --gift." },
        { new[] { "giftcode", "create", "--campaign", "spring", "--reward" }, 2, "--reward needs a value." },
        { new[] { "giftcode", "list", "--campaign", "autumn" }, 1, "There is no campaign 'autumn'." },
        { new[] { "giftcode", "redeem" }, 2, "Unknown giftcode command 'redeem'." },
        { new[] { "campaign", "create", "Spring Sale" }, 1, "'Spring Sale' is not a campaign id: it has 1 to 40 lower-case letters, digits, '-' or '_', starting with a letter or digit." },
        { new[] { "campaign", "create", "spring" }, 1, "A campaign 'spring' already exists." },
        { new[] { "campaign", "create", "summer", "--name", "  " }, 1, "A campaign name has 1 to 80 printable characters." },
        { new[] { "campaign", "close", "autumn" }, 1, "There is no campaign 'autumn'." },
        { new[] { "campaign", "open" }, 2, "campaign open takes one campaign id." },
        { new[] { "coupons", "list" }, 2, "Unknown group 'coupons'." },
    };

    /// <summary>
    /// In these rows exit code 2 means the command line itself is malformed, such as an unknown
    /// option, a missing value or an unknown group, and 1 means it was understood but a value or
    /// the stored data forbids it. Some rows sit on an edge: 2147483648 is one more than an int can
    /// hold, taken-1 collides with TAKEN-1 because codes are compared in upper case, and an end of
    /// 2026-05-01T00:00:00+02:00 is 22:00 UTC on 30 April, before the start on 2 May.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_command_explains_itself_and_changes_nothing(string[] args, int exit, string reason)
    {
        await using var rig = await GiftCodeRig.StartAsync();
        // This call makes the campaign as well as the code, since a fresh rig has no campaign
        // spring. Both are needed: the rows for duplicates collide with them, and the checks at
        // the end count them.
        rig.MakeCode("TAKEN-1", "spring", "--reward", "100:5");
        var codes = rig.Fixture.Server.Context.GiftCodes;

        var (code, output, error) = rig.Admin(args);

        Assert.Equal(exit, code);
        // Only the first line must match, so a refusal may print more below it. TrimEnd drops the
        // carriage return of a Windows line ending.
        Assert.Equal(reason, error.Split('\n')[0].TrimEnd());
        Assert.Empty(output);
        // The single code and campaign are the ones made above, so a refused command has neither
        // added nor removed one.
        Assert.Single(codes.ListCodes(null));
        Assert.Single(codes.ListCampaigns());
        // Counting would miss a change of state, so this checks that a refused open or close left
        // the campaign open.
        Assert.True(codes.FindCampaign("spring")!.IsOpen);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("giftcode", "--help", "giftcode create [CODE] --campaign ID --reward ITEM:AMOUNT")]
    [InlineData("campaign", "create", "-h", "campaign create ID [--name TEXT] [--closed]")]
    public void Help_prints_the_usage_and_ends_with_0(params string[] argsThenText)
    {
        // The last string of a row is the text to look for if it contains a space; otherwise it is
        // an ordinary argument and the general usage text is expected. So the row campaign,
        // create, -h, "campaign create ID ..." runs three arguments and looks for the fourth
        // string, while the row -h runs just that.
        var text = argsThenText[^1].Contains(' ') ? argsThenText[^1] : "--database-provider postgres --connection-string";
        var args = argsThenText[^1].Contains(' ') ? argsThenText[..^1] : argsThenText;

        var (exit, output, error) = GiftCodeRig.Run(args);

        // Help that was asked for is a success: exit code 0, with the usage on the output and
        // nothing on the error stream.
        Assert.Equal((0, string.Empty), (exit, error));
        Assert.Contains(text, output, StringComparison.Ordinal);
    }

    /// <summary>Usage problems the parse answers before any data is opened: one line, exit code 2.</summary>
    [Theory]
    [InlineData("--data is given twice; give it once.", "campaign", "list", "--data", "/tmp/a", "--data", "/tmp/b")]
    [InlineData("--data is given twice; give it once.", "--data", "/tmp/a", "campaign", "list", "--data", "/tmp/b")]
    [InlineData("--campaign is given twice; give it once.", "giftcode", "create", "--campaign", "a", "--reward", "100:5", "--campaign", "b")]
    [InlineData("--connection-string needs a value.", "campaign", "list", "--connection-string")]
    [InlineData("Unknown option --bogus.", "campaign", "list", "--bogus")]
    [InlineData("Unknown option --bogus.", "--bogus", "campaign", "list")]
    [InlineData("Name a group: campaign, giftcode, catalog, rewards, remote-config, payments, ledger or operator.", "--data", "/tmp/a")]
    [InlineData("Unknown database provider 'mysql': use sqlite or postgres.", "campaign", "list", "--database-provider", "mysql")]
    public void A_usage_problem_is_one_line_and_exit_code_2(string expected, params string[] args)
    {
        // The expected sentence comes first in each row so that the arguments can vary in number.
        // Options count wherever they stand: --data before the group and again after it is still
        // given twice.
        var (exit, output, error) = GiftCodeRig.Run(args);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        // Assert.Single returns the one element it finds, so this checks both that there is
        // exactly one line and what it says. Removing empty entries discards the piece after the
        // final line break.
        Assert.Equal(expected, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd());
    }

    [Fact]
    public async Task Without_a_usable_data_folder_or_catalog_a_command_says_what_is_missing()
    {
        // Run adds no data folder of its own, so this command really has none.
        Assert.Equal((1, "--data DIR is required: the host services' data folder."), First(GiftCodeRig.Run(new[] { "campaign", "list" })));
        // The folder exists but holds no database, which must give a different message from a
        // missing --data. The random name keeps test runs from sharing it.
        var empty = Path.Combine(Path.GetTempPath(), "empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Assert.Equal((1, $"There is no host services database in {empty}; start the server on that folder once first."), First(GiftCodeRig.Run(new[] { "campaign", "list", "--data", empty })));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }

        await using var rig = await GiftCodeRig.StartAsync();
        // The campaign must exist first, or the next command would be refused for its campaign and
        // never show the catalog's error.
        Assert.Equal(0, rig.Admin("campaign", "create", "spring").Exit);
        var broken = Path.Combine(rig.Folder, "broken.json");
        // Valid JSON with an unsupported schema version, so the refusal comes from the catalog's
        // own check and not from parsing.
        await File.WriteAllTextAsync(broken, """{"schemaVersion": 2, "items": []}""");
        Assert.Equal((1, "The reward catalog cannot be used: reward_catalog.schemaVersion must be 1."), First(rig.Admin("giftcode", "create", "--campaign", "spring", "--reward", "100:5", "--reward-catalog", broken)));
        // The catalog is checked before anything is stored, so no code is left behind.
        Assert.Empty(rig.Fixture.Server.Context.GiftCodes.ListCodes(null));

        // A plain server fixture has no published reward catalog. Creating a campaign works
        // without one; creating a gift code does not, and the message names both ways to supply
        // it.
        await using var bare = await ServerFixture.StartAsync();
        var arguments = new[] { "--data", bare.Folder };
        Assert.Equal(0, GiftCodeRig.Run(new[] { "campaign", "create", "spring" }.Concat(arguments).ToArray()).Exit);
        Assert.Equal((1, "The reward catalog cannot be used: no reward catalog has been published. Publish the game's reward catalog with: admin rewards publish FILE, or pass --reward-catalog FILE."),
            First(GiftCodeRig.Run(new[] { "giftcode", "create", "--campaign", "spring", "--reward", "100:5" }.Concat(arguments).ToArray())));
        Assert.Empty(bare.Server.Context.GiftCodes.ListCodes(null));
    }

    /// <summary>
    /// Reduces a result to its exit code and first error line, so that both can be compared in one
    /// assertion; further lines and a trailing carriage return are ignored.
    /// </summary>
    private static (int, string) First((int Exit, string Output, string Error) result) => (result.Exit, result.Error.Split('\n')[0].TrimEnd());
}
