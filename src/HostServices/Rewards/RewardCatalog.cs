using System.Text.Json;

namespace HostServices.Rewards;

/// <summary>
/// The game's reward catalog as the server reads it: which item ids (and aliases) exist, whether each is enabled and
/// how its amount is checked. The server hands out nothing the catalog does not name, so a reward the operator makes
/// can always be granted by the game. Reading is strict: the first fault makes the catalog unusable with a message
/// naming it.
/// </summary>
public sealed class RewardCatalog
{
    public const string FILE_NAME = "reward_catalog.json";

    private static readonly HashSet<string> grantKinds = new(StringComparer.Ordinal)
    {
        "coins", "infinite_lives_seconds", "extra_lives", "max_lives_add", "legacy_starter_pack", "no_ads", "skin_unlock",
    };

    private readonly Dictionary<string, RewardItem> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RewardItem> byAlias = new(StringComparer.OrdinalIgnoreCase);

    private RewardCatalog()
    {
    }

    /// <summary>Empty when the catalog is usable; otherwise why it is not.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool IsValid => Error.Length == 0;

    public IReadOnlyCollection<RewardItem> Items => byId.Values;

    public static RewardCatalog Load(string? json)
    {
        var catalog = new RewardCatalog();
        try
        {
            catalog.Read(json);
        }
        catch (JsonException)
        {
            catalog.Error = "reward_catalog: invalid JSON";
        }
        catch (CatalogFault fault)
        {
            catalog.Error = fault.Message;
        }
        return catalog;
    }

    /// <summary>The catalog of a file; a missing or unreadable file gives an unusable catalog that says so.</summary>
    public static RewardCatalog LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var missing = new RewardCatalog { Error = File.Exists(path) ? $"{path} cannot be read ({e.GetType().Name})" : $"{path} does not exist" };
            return missing;
        }
        return Load(text);
    }

    /// <summary>An unusable catalog that says <paramref name="why"/>.</summary>
    public static RewardCatalog Unusable(string why) => new() { Error = why };

    /// <summary>The item of an id or alias (aliases in any letter case); false for a blank text or an unusable catalog.</summary>
    public bool TryResolve(string idOrAlias, out RewardItem item)
    {
        item = null!;
        if (!IsValid || string.IsNullOrWhiteSpace(idOrAlias)) return false;
        if (byId.TryGetValue(idOrAlias, out var exact)) item = exact;
        else if (byAlias.TryGetValue(idOrAlias, out var alias)) item = alias;
        return item != null;
    }

    /// <summary>Null when the game would grant this amount of the item; otherwise why it would not.</summary>
    public static string? AmountProblem(RewardItem item, long amount)
    {
        if (!item.Enabled) return "reward item is disabled";
        if (amount is <= 0 or > int.MaxValue) return "amount must be a positive integer";
        if (item.ExactOne && amount != 1) return "amount must be exactly 1 for " + item.ItemId;
        return null;
    }

    private void Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new CatalogFault("reward_catalog: empty JSON");
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new CatalogFault("reward_catalog: root is not an object");
        if (!root.TryGetProperty("schemaVersion", out var schema) || schema.ValueKind != JsonValueKind.Number || !schema.TryGetInt32(out var version) || version != 1 || schema.GetRawText() != "1")
        {
            throw new CatalogFault("reward_catalog.schemaVersion must be 1");
        }
        if (!root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array) throw new CatalogFault("reward_catalog.items must be an array");
        var index = 0;
        foreach (var element in items.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object) throw new CatalogFault($"reward_catalog item {index} is not an object");
            Add(element);
            index++;
        }
    }

    private void Add(JsonElement element)
    {
        var id = RequiredString(element, "itemId");
        var name = RequiredString(element, "name");
        if (id.Any(c => c is < '0' or > '9')) throw new CatalogFault("reward_catalog itemId must be a decimal string: " + id);
        if (byId.ContainsKey(id)) throw new CatalogFault("duplicate reward itemId: " + id);
        var kind = RequiredString(element, "grantKind");
        if (!grantKinds.Contains(kind)) throw new CatalogFault("unknown reward grantKind: " + kind);
        var mode = RequiredString(element, "amountMode");
        if (mode is not ("add" or "exact_one")) throw new CatalogFault("unknown reward amountMode: " + mode);
        var enabled = true;
        if (element.TryGetProperty("enabled", out var flag))
        {
            if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new CatalogFault("enabled must be a boolean");
            enabled = flag.GetBoolean();
        }
        var item = new RewardItem(id, name, kind, mode == "exact_one", enabled);
        if (element.TryGetProperty("aliases", out var aliases) && aliases.ValueKind == JsonValueKind.Array)
        {
            foreach (var alias in aliases.EnumerateArray())
            {
                if (alias.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(alias.GetString())) continue;
                if (!byAlias.TryAdd(alias.GetString()!, item)) throw new CatalogFault("duplicate reward alias: " + alias.GetString());
            }
        }
        byId.Add(id, item);
        if (!byAlias.TryAdd(id, item)) throw new CatalogFault("itemId collides with an alias: " + id);
    }

    private static string RequiredString(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String) throw new CatalogFault(name + " must be a string");
        var text = value.GetString()!;
        if (string.IsNullOrWhiteSpace(text)) throw new CatalogFault(name + " must not be empty");
        return text;
    }

    private sealed class CatalogFault(string message) : Exception(message);
}
