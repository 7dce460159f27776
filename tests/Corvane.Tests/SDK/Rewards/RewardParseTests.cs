/*
 * Checks how server reward JSON becomes totals per item, and how such totals are merged with a
 * local reward list. Both theories take a new catalog from GrantCatalog.Create() per row and write
 * reward lists as compact "id:amount" text, so one string comparison covers ids, amounts and
 * order. The parse theory compares the list and the statistics that
 * RewardGrantService.ParseServerRewards hands out. The merge theory turns the compact text into
 * RewardEntry objects through Entries, passes them to RewardGrantService.TryMerge and compares
 * either the merged list or the error text.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

public sealed class RewardParseTests
{
    /// <summary>
    /// Closes the warnings of a row whose entries were refused with none left over. It is absent
    /// when one entry survives, as in the row with 999 and 100, and it does not add to the skipped
    /// count: the row with five bad array items expects 5 skipped but six warnings.
    /// </summary>
    private const string AllSkipped = "all server reward entries were skipped";

    // json, entries ("id:amount" joined by ","), skipped, parse failed, is empty, warnings joined by "|"
    public static TheoryData<string?, string, int, bool, bool, string> Shapes => new()
    {
        { null, "", 0, false, true, "" },
        { "  [{}]  ", "", 0, false, true, "" },
        { " null ", "", 0, false, true, "" },
        { "[ {} ]", "", 1, false, false, "reward array item has no item id|" + AllSkipped },
        { "[{\"itemId\":\"100\",\"amount\":5},{\"item_id\":200,\"item_count\":2},{\"gold\":3}]", "100:8,200:2", 0, false, false, "" },
        { "{\"100\":5,\"coin\":7}", "100:12", 0, false, false, "" },
        { "{\"itemId\":\"300\",\"amount\":1}", "300:1", 0, false, false, "" },
        { "{\"item_id\":\"100\",\"item_count\":4}", "100:4", 0, false, false, "" },
        { "{\"rewards\":[{\"item_id\":100,\"item_count\":5}],\"items\":{\"100\":1}}", "100:6", 0, false, false, "" },
        { "{\"item_map\":{\"200\":1},\"itemMap\":[{\"201\":2}]}", "200:1,201:2", 0, false, false, "" },
        { "{\"rewards\":\"x\"}", "", 1, false, false, "reward container is not an object or array|" + AllSkipped },
        { "{\"rewards\":null,\"items\":{\"100\":2}}", "100:2", 1, false, false, "reward container is not an object or array" },
        { "{\"100\":2147483647,\"coin\":1}", "100:2147483647", 1, false, false, "duplicate reward amount overflow for 100" },
        { "{\"100\":5.0}", "", 1, false, false, "reward amount is not an integer for 100|" + AllSkipped },
        { "{\"100\":\"5\"}", "", 1, false, false, "reward amount is not an integer for 100|" + AllSkipped },
        { "{\"100\":0,\"200\":2147483648}", "", 2, false, false, "reward amount out of range for 100|reward amount out of range for 200|" + AllSkipped },
        { "{\"999\":1,\"100\":1}", "100:1", 1, false, false, "unknown reward itemId skipped" },
        { "{\"300\":2,\"600\":1}", "", 2, false, false, "amount must be exactly 1 for 300|reward item is disabled|" + AllSkipped },
        { "[5,{\"itemId\":\"100\"},{\"itemId\":true,\"amount\":1},{\"itemId\":\"\",\"amount\":1},{\"a\":1,\"b\":2}]", "", 5, false, false,
            "reward array item is not an object|reward item is missing item id or amount|reward item id has an unsupported type|reward item id has an unsupported type|reward array item has no item id|" + AllSkipped },
        { "{\"100\":1} x", "", 0, true, false, "server reward JSON is not parseable" },
        { "{\"100\":1,\"100\":2}", "", 0, true, false, "server reward JSON is not parseable" },
        { "\"100\"", "", 0, true, false, "server reward root is neither object nor array" },
        { "{\"100\":1,\"200\":99999999999999999999}", "", 0, true, false, "server reward structure is invalid" },
    };

    /// <summary>
    /// Refusals come at two levels. An amount of 2147483648 costs just its own entry, which is
    /// skipped and counted. A number like 99999999999999999999 fails the whole text, so the good
    /// "100":1 beside it is lost as well and the skipped count stays 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_accepted_shape_totals_per_item_and_every_refusal_is_counted(string? json, string entries, int skipped, bool parseFailed, bool isEmpty, string warnings)
    {
        RewardGrantService.ParseServerRewards(json, GrantCatalog.Create(), out var rewards, out var stats);

        // An item keeps the place where it first appeared: 100 with 5, 200 with 2, then gold with
        // 3 gives "100:8,200:2", because gold counts towards 100.
        Assert.Equal(entries, string.Join(",", rewards.Select(static r => r.ItemId + ":" + r.Amount)));
        // ValidCount counts totals, not the entries read: {"100":5,"coin":7} is two entries but
        // one total of 12.
        Assert.Equal(rewards.Count, stats.ValidCount);
        Assert.Equal(skipped, stats.SkippedCount);
        Assert.Equal(parseFailed, stats.ParseFailed);
        Assert.Equal(isEmpty, stats.IsEmpty);
        Assert.Equal(warnings, string.Join("|", stats.Warnings));
    }

    // base, extra, merged or the error, status
    public static TheoryData<string, string, string, RewardGrantStatus> Merges => new()
    {
        { "100:3,100:5", "", "100:5", RewardGrantStatus.Success },
        { "100:3,100:5", "coin:2,999:4,300:2", "100:7", RewardGrantStatus.Success },
        { "", "200:1,gold:1", "200:1,100:1", RewardGrantStatus.Success },
        { "999:1", "100:1", "local reward contains an unknown itemId", RewardGrantStatus.InvalidLocalReward },
        { "300:2", "", "amount must be exactly 1 for 300", RewardGrantStatus.InvalidLocalReward },
        { "100:2147483000", "100:1000", "combined reward amount overflow for 100", RewardGrantStatus.Overflow },
        { "", "600:1", "no valid reward", RewardGrantStatus.NoValidReward },
    };

    /// <summary>
    /// Base and extra follow different rules. A repeated id in the base replaces the amount, so 3
    /// then 5 gives 5, and the extra's coin:2 then adds to make 7. An unknown id or a wrong amount
    /// refuses the merge when it stands in the base, but is dropped when it stands in the extra.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void A_local_base_sets_amounts_and_the_server_extra_adds_to_them(string localBase, string extra, string expected, RewardGrantStatus status)
    {
        var merged = RewardGrantService.TryMerge(Entries(localBase), Entries(extra), GrantCatalog.Create(), out var rewards, out var actualStatus, out var error);

        Assert.Equal(status == RewardGrantStatus.Success, merged);
        Assert.Equal(status, actualStatus);
        Assert.Equal(expected, merged ? string.Join(",", rewards.Select(static r => r.ItemId + ":" + r.Amount)) : error);
    }

    /// <summary>
    /// Keeps order and repeated ids, which the merge rows depend on. Each part needs a colon and an
    /// amount that fits an int, otherwise the indexing or int.Parse throws.
    /// </summary>
    internal static List<RewardEntry> Entries(string text)
    {
        var list = new List<RewardEntry>();
        // Splitting an empty string still gives one empty part, and pair[1] would then throw.
        if (text.Length == 0) return list;
        foreach (var part in text.Split(','))
        {
            var pair = part.Split(':');
            list.Add(new RewardEntry(pair[0], int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return list;
    }
}
