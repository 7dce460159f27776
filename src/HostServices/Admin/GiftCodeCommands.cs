/*
 * Creates gift codes from command-line options and lists the stored ones. Create settles the code
 * text, then the options that need no database, then the campaign and the reward, and only after
 * all of these hands a GiftCode record to the store, so a refusal on the way leaves no code
 * behind. TryLimit and TryTime share one contract: an option left out succeeds with its default,
 * and a bad value returns false with the sentence to print. Window words a record's validity for
 * the create message and the list table alike.
 */
using System.Globalization;
using HostServices.Data;
using HostServices.GiftCodes;

namespace HostServices.Admin;

/// <summary>
/// "giftcode create" and "giftcode list". A code is made only when every part of it holds: the campaign exists, the
/// reward is in the reward catalog with amounts the game grants (so a code never grants nothing), the limits are whole
/// numbers with the per-account one within the total, and the window ends after it starts.
/// </summary>
public static class GiftCodeCommands
{
    public const long MAXIMUM_LIMIT = 1_000_000_000;

    public const string USAGE_TEXT = """
        Usage:
          admin giftcode create [CODE] --campaign ID --reward ITEM:AMOUNT[,ITEM:AMOUNT...] [--total-limit N]
                                [--per-account-limit N] [--starts TIME] [--ends TIME] [--reward-catalog FILE] --data DIR
          admin giftcode list [--campaign ID] [--json] --data DIR
        CODE: 4 to 32 letters, digits, '-' or '_' (stored upper-case); a 12-character code is made when it is left out.
        ITEM: a reward catalog item id or alias. Without --total-limit the code has no total limit; --per-account-limit
        defaults to 1. TIME: ISO 8601 with a zone, such as 2026-05-01T00:00:00Z; the code is valid from --starts until
        just before --ends. The reward catalog is the published one (admin rewards) unless --reward-catalog names one.
        """;

    /// <summary>
    /// Used twice: Command registers these for the whole group, and List walks them to turn away
    /// the ones that only create understands. A create option added here is therefore refused by
    /// list without further change.
    /// </summary>
    private static readonly string[] createOptions = { "--campaign", "--reward", "--total-limit", "--per-account-limit", "--starts", "--ends", "--reward-catalog" };

    /// <summary>The group's command: its words and the options its commands take.</summary>
    public static System.CommandLine.Command Command() => AdminArguments.Group("giftcode", "create and list gift codes", createOptions, new[] { TextTable.JSON_FLAG });

    public static int Run(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count == 0) return Usage(error, "Name a giftcode command: create or list.");
        return parsed.Positionals[0] switch
        {
            "create" => Create(context, parsed, output, error),
            "list" => List(context, parsed, output, error),
            var unknown => Usage(error, $"Unknown giftcode command '{unknown}'."),
        };
    }

    private static int Create(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count > 2) return Usage(error, "giftcode create takes at most one code.");
        string problem;
        string code;
        if (parsed.Positionals.Count == 2)
        {
            // The normalised form is what is stored and printed from here on, so the output may
            // differ in case from what was typed.
            if (GiftCodeRules.Normalise(parsed.Positionals[1]) is not { } normalised) return AdminCommandLine.Refuse(error, $"'{parsed.Positionals[1]}' is not a gift code: {GiftCodeRules.RULE_TEXT}");
            code = normalised;
        }
        else
        {
            code = GiftCodeRules.Generate();
        }
        var campaignId = parsed.Value("--campaign");
        if (campaignId == null) return Usage(error, "giftcode create needs --campaign ID.");
        var rewardText = parsed.Value("--reward");
        if (rewardText == null) return Usage(error, "giftcode create needs --reward ITEM:AMOUNT, for example --reward 100:500.");
        // The two fallbacks differ on purpose of meaning: a missing total limit stays null, which
        // is unlimited, while a missing per-account limit becomes 1.
        if (!TryLimit(parsed.Value("--total-limit"), "--total-limit", null, out var total, out problem)) return AdminCommandLine.Refuse(error, problem);
        if (!TryLimit(parsed.Value("--per-account-limit"), "--per-account-limit", 1, out var perAccount, out problem)) return AdminCommandLine.Refuse(error, problem);
        // Equal limits pass: with a total of 5, 5 per account is accepted and 6 is refused. With
        // no total there is nothing to compare against.
        if (total != null && perAccount > total) return AdminCommandLine.Refuse(error, $"The per-account limit ({perAccount}) cannot be above the total limit ({total}).");
        if (!TryTime(parsed.Value("--starts"), "--starts", out var starts, out problem)) return AdminCommandLine.Refuse(error, problem);
        if (!TryTime(parsed.Value("--ends"), "--ends", out var ends, out problem)) return AdminCommandLine.Refuse(error, problem);
        // The end is exclusive, so an end equal to the start would leave a window in which the
        // code is never valid.
        if (starts != null && ends != null && ends <= starts) return AdminCommandLine.Refuse(error, "--ends must be later than --starts.");

        var store = context.GiftCodes(out problem);
        if (store == null) return AdminCommandLine.Refuse(error, problem);
        var campaign = store.FindCampaign(campaignId);
        if (campaign == null) return AdminCommandLine.Refuse(error, $"There is no campaign '{campaignId}'; make it first with: admin campaign create {campaignId}.");
        var catalog = context.LoadRewardCatalog(parsed.Value("--reward-catalog"));
        if (!GiftReward.TryParse(rewardText, catalog, out var rewardJson, out var summary, out problem))
        {
            // The hint is added only when no file was named and the catalog is invalid; with
            // --reward-catalog given, the parser's own problem stands alone.
            if (!catalog.IsValid && parsed.Value("--reward-catalog") == null) problem += " Publish the game's reward catalog with: admin rewards publish FILE, or pass --reward-catalog FILE.";
            return AdminCommandLine.Refuse(error, problem);
        }
        // perAccount cannot be null here, because TryLimit was given 1 to fall back on. The
        // campaign's own Id is stored, not the text that was typed.
        var record = new GiftCode(code, campaign.Id, rewardJson, total, perAccount!.Value, starts, ends, 0, 0);
        if (!store.TryCreateCode(record)) return AdminCommandLine.Refuse(error, $"The gift code {code} already exists.");

        output.WriteLine($"Gift code {code} created in campaign {campaign.Id}: {summary}; {Limits(record)}; {Window(record)}.");
        // The code has been created by now, so a closed campaign or an ended window only earns a
        // note and the command still returns OK.
        if (!campaign.IsOpen) output.WriteLine($"Note: campaign {campaign.Id} is closed, so the code answers \"closed\" until it is opened.");
        if (ends != null && ends <= context.Time.GetUtcNow().ToUnixTimeMilliseconds()) output.WriteLine("Note: its window has already ended, so the code answers \"expired\".");
        return AdminCommandLine.OK;
    }

    private static int List(AdminContext context, AdminArguments parsed, TextWriter output, TextWriter error)
    {
        if (parsed.Positionals.Count != 1) return Usage(error, "giftcode list takes no code.");
        // The options are registered for the entire group, so list has to refuse create's own ones
        // itself; ignoring one would suggest that it had filtered the result.
        foreach (var option in createOptions)
        {
            if (option != "--campaign" && parsed.Value(option) != null) return Usage(error, $"giftcode list does not take {option}.");
        }
        var store = context.GiftCodes(out var problem);
        if (store == null) return AdminCommandLine.Refuse(error, problem);
        var campaignId = parsed.Value("--campaign");
        if (campaignId != null && store.FindCampaign(campaignId) == null) return AdminCommandLine.Refuse(error, $"There is no campaign '{campaignId}'.");
        var codes = store.ListCodes(campaignId);
        var json = parsed.Flag(TextTable.JSON_FLAG);
        if (codes.Count == 0 && !json)
        {
            output.WriteLine(campaignId == null ? "No gift codes yet." : $"Campaign {campaignId} has no gift codes yet.");
            return AdminCommandLine.OK;
        }
        var table = new TextTable(("CODE", "code", false), ("CAMPAIGN", "campaignId", false), ("USED", "used", false), ("PER ACCOUNT", "perAccountLimit", true),
            ("WINDOW", "window", false), ("REWARD", "rewardJson", false));
        foreach (var code in codes)
        {
            // Reads "3 of 10", or "3 of unlimited" when there is no total limit; the JSON output
            // carries the same text.
            var used = code.UsedCount.ToString(CultureInfo.InvariantCulture) + " of " + (code.TotalLimit?.ToString(CultureInfo.InvariantCulture) ?? "unlimited");
            table.Add(code.Code, code.CampaignId, used, code.PerAccountLimit.ToString(CultureInfo.InvariantCulture), Window(code), code.RewardJson);
        }
        table.WriteTo(output, json);
        return AdminCommandLine.OK;
    }

    private static bool TryLimit(string? text, string option, long? fallback, out long? limit, out string problem)
    {
        limit = fallback;
        problem = string.Empty;
        if (text == null) return true;
        // NumberStyles.None allows digits alone, so "-1", "+5", "1,000" and " 5" fail, as do 0 and
        // numbers too large for a long.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value is < 1 or > MAXIMUM_LIMIT)
        {
            problem = $"{option} must be a whole number from 1 to {MAXIMUM_LIMIT.ToString(CultureInfo.InvariantCulture)}, not '{text}'.";
            return false;
        }
        limit = value;
        return true;
    }

    private static bool TryTime(string? text, string option, out long? unixMs, out string problem)
    {
        unixMs = null;
        problem = string.Empty;
        if (text == null) return true;
        // A time without a zone would mean different instants on different machines, so one is required.
        var zoned = text.EndsWith('Z') || text.EndsWith("z", StringComparison.Ordinal) || (text.Length > 6 && text[^6] is '+' or '-' && text[^3] == ':');
        // In 2026-05-01T02:00:00+02:00 the sixth character from the end is '+' and the third is
        // ':', so it counts as zoned. The ':' test matters for a bare date: in 2026-05-01 the
        // sixth from the end is '-', but the third is '-' too, so it is refused. An offset written
        // +0200 is refused as well.
        if (!zoned || !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            problem = $"{option} takes an ISO 8601 time with a zone, such as 2026-05-01T00:00:00Z, not '{text}'.";
            return false;
        }
        unixMs = time.ToUnixTimeMilliseconds();
        return true;
    }

    private static string Limits(GiftCode code) =>
        (code.TotalLimit is { } total ? total.ToString(CultureInfo.InvariantCulture) + " uses in total" : "no total limit")
        + ", " + code.PerAccountLimit.ToString(CultureInfo.InvariantCulture) + " per account";

    /// <summary>
    /// A null bound leaves that side open, and the four arms cover each pairing. "until" names the
    /// first instant at which the code is no longer valid.
    /// </summary>
    private static string Window(GiftCode code) => (code.StartsMs, code.EndsMs) switch
    {
        (null, null) => "always valid",
        ({ } starts, null) => "valid from " + Iso(starts),
        (null, { } ends) => "valid until " + Iso(ends),
        ({ } starts, { } ends) => "valid from " + Iso(starts) + " until " + Iso(ends),
    };

    /// <summary>
    /// Milliseconds are cut off in print only: a bound given as 10:00:00.750Z shows as 10:00:00Z,
    /// while the record keeps the full value.
    /// </summary>
    private static string Iso(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static int Usage(TextWriter error, string problem) => AdminCommandLine.Usage(error, problem);
}
