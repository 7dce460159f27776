using System.Globalization;
using System.Text;
using System.Text.Json;
using HostServices.Rewards;

namespace HostServices.GiftCodes;

/// <summary>
/// A gift code's reward as the operator writes it ("ITEM:AMOUNT", several joined by commas; an item by its id or an
/// alias), checked against the reward catalog and turned into the reward JSON the game reads
/// ([{"itemId":"100","amount":500}], canonical ids in the order written). A reward that would grant nothing is refused.
/// </summary>
public static class GiftReward
{
    public const int MAXIMUM_ENTRIES = 16;

    /// <summary>The reward JSON and a readable summary, or false with the reason in one sentence.</summary>
    public static bool TryParse(string? text, RewardCatalog catalog, out string rewardJson, out string summary, out string error)
    {
        rewardJson = summary = string.Empty;
        if (!catalog.IsValid)
        {
            error = $"The reward catalog cannot be used: {catalog.Error}.";
            return false;
        }
        var parts = (text ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            error = "A gift code needs a reward: --reward ITEM:AMOUNT, for example --reward 100:500.";
            return false;
        }
        if (parts.Length > MAXIMUM_ENTRIES)
        {
            error = $"A gift code grants at most {MAXIMUM_ENTRIES} items.";
            return false;
        }
        var entries = new List<(RewardItem Item, int Amount)>();
        foreach (var part in parts)
        {
            var colon = part.LastIndexOf(':');
            if (colon <= 0 || colon == part.Length - 1 || !long.TryParse(part.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
            {
                error = $"'{part}' is not ITEM:AMOUNT (for example 100:500).";
                return false;
            }
            var name = part[..colon].Trim();
            if (!catalog.TryResolve(name, out var item))
            {
                error = $"The reward item '{name}' is not in the reward catalog.";
                return false;
            }
            if (RewardCatalog.AmountProblem(item, amount) is { } problem)
            {
                error = $"The reward {part} cannot be granted: {problem}.";
                return false;
            }
            if (entries.Exists(e => e.Item.ItemId == item.ItemId))
            {
                error = $"The reward names item {item.ItemId} twice.";
                return false;
            }
            entries.Add((item, (int)amount));
        }
        rewardJson = ToJson(entries);
        summary = string.Join(", ", entries.ConvertAll(e => $"{e.Item.Name} x{e.Amount.ToString(CultureInfo.InvariantCulture)}"));
        error = string.Empty;
        return true;
    }

    private static string ToJson(List<(RewardItem Item, int Amount)> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var (item, amount) in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("itemId", item.ItemId);
                writer.WriteNumber("amount", amount);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
