/*
 * Turns reward text into checked totals per canonical item id. ParseServerRewards settles the
 * blank forms, parses the text strictly and hands the tree to a RewardReader, whose methods sort
 * out the shapes and pass each id and amount to ReadEntry, the one place where totals grow. Method
 * and reader write to the same RewardParseStats, so skips and failures from both end up there.
 * Entries can come back although others were skipped, so a caller that needs a complete list must
 * check the stats too, as PurchaseRewards does for a snapshot.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

public sealed partial class RewardGrantService
{
    /// <summary>
    /// Refusing duplicate properties means that a map such as {"7":5,"7":9} fails as a whole
    /// instead of losing one amount. The same id in two array items is still allowed and is summed.
    /// </summary>
    private static readonly JsonDocumentOptions strictJson = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// The reader visits containers in this order, which therefore also decides the order of the
    /// resulting entries.
    /// </summary>
    private static readonly string[] containerNames = ["rewards", "item_map", "itemMap", "items"];

    /// <summary>
    /// Reads the server's reward text in any of the shapes the servers send (an array of items or one-entry objects,
    /// an id-to-amount map, containers named "rewards", "item_map", "itemMap" or "items", or one item) into one entry
    /// per catalog item, amounts summed in the order first seen. Never throws: what it cannot use is skipped with a
    /// warning, and a text it cannot read gives no entries at all.
    /// </summary>
    public static void ParseServerRewards(string? rewardJson, RewardCatalog catalog, out List<RewardEntry> rewards, out RewardParseStats stats)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        rewards = new List<RewardEntry>();
        stats = new RewardParseStats();
        var trimmed = rewardJson?.Trim() ?? string.Empty;
        // Caught before parsing because the reader would judge some of them differently: "null"
        // would count as a failed parse and "[{}]" as a skipped entry, not as an empty reward.
        if (trimmed.Length == 0 || trimmed is "{}" or "[]" or "[{}]" or "null")
        {
            stats.IsEmpty = true;
            return;
        }

        var reader = new RewardReader(catalog, stats);
        JsonNode? root = null;
        var parsed = true;
        try
        {
            root = JsonNode.Parse(rewardJson!, null, strictJson);
        }
        catch (Exception)
        {
            parsed = false;
            stats.ParseFailed = true;
            stats.Warnings.Add("server reward JSON is not parseable");
        }

        if (parsed)
        {
            try
            {
                reader.ReadRoot(root);
                // Copied only after the whole walk, so an exception halfway through gives no
                // partial list.
                reader.CopyTo(rewards);
            }
            catch (Exception)
            {
                stats.ParseFailed = true;
                stats.Warnings.Add("server reward structure is invalid");
                rewards.Clear();
            }
        }

        stats.ValidCount = rewards.Count;
        // With at least one usable entry the text is not empty, even if SkippedCount is above
        // zero.
        if (rewards.Count > 0) return;
        if (stats.SkippedCount > 0)
        {
            stats.IsEmpty = false;
            stats.Warnings.Add("all server reward entries were skipped");
        }
        else stats.IsEmpty = !stats.ParseFailed;
    }

    /// <summary>One walk over a parsed reward text, totalling amounts per canonical item id.</summary>
    private sealed class RewardReader(RewardCatalog catalog, RewardParseStats stats)
    {
        /// <summary>
        /// Remembers the order in which ids first appear, since a Dictionary does not promise any
        /// order when enumerated.
        /// </summary>
        private readonly List<string> order = new();
        private readonly Dictionary<string, int> totals = new(StringComparer.Ordinal);

        public void ReadRoot(JsonNode? root)
        {
            switch (root)
            {
                case JsonArray array:
                    ReadArray(array);
                    break;
                case JsonObject obj:
                    var anyContainer = false;
                    foreach (var name in containerNames)
                    {
                        // The loop goes on after a match, so all containers present are added
                        // together: {"rewards":{"7":2},"items":{"7":3}} gives 5 of item 7, if that
                        // item accepts such amounts.
                        if (!obj.TryGetPropertyValue(name, out var container)) continue;
                        anyContainer = true;
                        ReadContainer(container);
                    }
                    // Once a container is present, the object's other properties are ignored;
                    // otherwise ReadMap would take each of them for an item id.
                    if (anyContainer) break;
                    if (obj.ContainsKey("itemId") || obj.ContainsKey("item_id")) ReadItem(obj);
                    else ReadMap(obj);
                    break;
                default:
                    stats.ParseFailed = true;
                    stats.Warnings.Add("server reward root is neither object nor array");
                    break;
            }
        }

        public void CopyTo(List<RewardEntry> rewards)
        {
            foreach (var id in order) rewards.Add(new RewardEntry(id, totals[id]));
        }

        private void ReadContainer(JsonNode? container)
        {
            if (container is JsonObject map) ReadMap(map);
            else if (container is JsonArray array) ReadArray(array);
            else Skip("reward container is not an object or array");
        }

        private void ReadMap(JsonObject map)
        {
            foreach (var (name, amount) in map) ReadEntry(name, amount);
        }

        private void ReadArray(JsonArray array)
        {
            foreach (var element in array)
            {
                if (element is not JsonObject item)
                {
                    Skip("reward array item is not an object");
                    continue;
                }
                if (item.ContainsKey("itemId") || item.ContainsKey("item_id")) ReadItem(item);
                else if (item.Count == 1)
                {
                    foreach (var (name, amount) in item) ReadEntry(name, amount);
                }
                else Skip("reward array item has no item id");
            }
        }

        private void ReadItem(JsonObject item)
        {
            // The first name present wins, even if its value is null; the second name is looked up
            // only when the first is absent.
            var hasId = item.TryGetPropertyValue("itemId", out var id) || item.TryGetPropertyValue("item_id", out id);
            var hasAmount = item.TryGetPropertyValue("amount", out var amount) || item.TryGetPropertyValue("item_count", out amount);
            if (!hasId || !hasAmount)
            {
                Skip("reward item is missing item id or amount");
                return;
            }
            string? text = null;
            if (HostJson.IsString(id)) text = HostJson.StringOf(id);
            else if (HostJson.IsInteger(id)) text = HostJson.Int64Of(id)!.Value.ToString(CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(text))
            {
                Skip("reward item id has an unsupported type");
                return;
            }
            ReadEntry(text, amount);
        }

        private void ReadEntry(string idOrAlias, JsonNode? amountToken)
        {
            if (!catalog.TryResolve(idOrAlias, out var definition))
            {
                Skip("unknown reward itemId skipped");
                return;
            }
            // From here on the canonical id is used, so amounts given under an alias and under the
            // id land in one total.
            var id = definition.ItemId;
            if (!HostJson.IsInteger(amountToken))
            {
                Skip("reward amount is not an integer for " + id);
                return;
            }
            var wide = HostJson.Int64Of(amountToken)!.Value;
            // Checked as a long before the cast, because 2147483648 would turn negative as an int.
            if (wide < 1 || wide > int.MaxValue)
            {
                Skip("reward amount out of range for " + id);
                return;
            }
            var amount = (int)wide;
            if (!catalog.TryValidateAmount(definition, amount, out var error))
            {
                Skip(error);
                return;
            }
            totals.TryGetValue(id, out var total);
            // Added as long so that the sum itself cannot wrap. On overflow only this entry is
            // skipped and the earlier total stays: 2147483647 plus 1 leaves 2147483647.
            if ((long)total + amount > int.MaxValue)
            {
                Skip("duplicate reward amount overflow for " + id);
                return;
            }
            // Must come before the total is stored, since a missing key is what marks the id as
            // new; CopyTo would otherwise leave it out.
            if (!totals.ContainsKey(id)) order.Add(id);
            totals[id] = total + amount;
        }

        private void Skip(string warning)
        {
            stats.SkippedCount++;
            stats.Warnings.Add(warning);
        }
    }
}
