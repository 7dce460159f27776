/*
 * Reads the catalog's JSON into definitions that can be found by id or alias, and checks amounts
 * against them. Load creates the catalog, Read checks the root, and ReadItem validates each item
 * and enters it in the two lookups and the list, which share one RewardDefinition object. The
 * first error stops the reading and is kept in Error, while items read before it stay in the
 * collections, so IsValid tells whether the content is complete. The reward parser then calls
 * TryResolve and TryValidateAmount for its entries.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The dictionary of every grantable item, "config/reward_catalog.json". Every reward from a purchase, a gift code, the
/// store or the free gift is resolved and checked against it. Loading never throws: a bad file gives a catalog whose
/// <see cref="Error"/> says why.
/// </summary>
public sealed class RewardCatalog
{
    public const string ContextLabel = "reward_catalog";

    /// <summary>
    /// The grantKind words a file may use, matched in exact letter case. A word that is not listed
    /// makes ReadItem throw, which ends the loading of the catalog, so a new kind needs an entry
    /// here as well as in the enum.
    /// </summary>
    private static readonly Dictionary<string, RewardGrantKind> grantKinds = new(StringComparer.Ordinal)
    {
        ["coins"] = RewardGrantKind.Coins,
        ["infinite_lives_seconds"] = RewardGrantKind.InfiniteLivesSeconds,
        ["extra_lives"] = RewardGrantKind.ExtraLives,
        ["max_lives_add"] = RewardGrantKind.MaxLivesAdd,
        ["legacy_starter_pack"] = RewardGrantKind.LegacyStarterPack,
        ["no_ads"] = RewardGrantKind.NoAds,
        ["skin_unlock"] = RewardGrantKind.SkinUnlock,
    };

    private readonly Dictionary<string, RewardDefinition> byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the aliases and also each item's own id, so ids and aliases form one set of names in
    /// which no two may differ by letter case alone.
    /// </summary>
    private readonly Dictionary<string, RewardDefinition> byAlias = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<RewardDefinition> items = new();

    public IReadOnlyList<RewardDefinition> Items => items;

    public string Error { get; private set; } = string.Empty;

    public bool IsValid => Error.Length == 0;

    public static RewardCatalog Load(string? json)
    {
        var catalog = new RewardCatalog();
        try
        {
            catalog.Read(HostJson.ParseObject(json, ContextLabel));
        }
        catch (HostDataException e)
        {
            catalog.Error = e.Message;
        }
        catch (Exception e)
        {
            // Only the exception's type is kept here, whereas the data errors above carry a
            // message naming the offending field or item.
            catalog.Error = "reward catalog validation failed: " + e.GetType().Name;
        }
        return catalog;
    }

    /// <summary>An exact item id first, then an alias or an id in another letter case.</summary>
    public bool TryResolve(string? itemIdOrAlias, out RewardDefinition definition)
    {
        definition = null!;
        if (string.IsNullOrWhiteSpace(itemIdOrAlias)) return false;
        // The text is not trimmed, so a name with a space around it is not found. Whichever lookup
        // succeeds, the definition's ItemId is the canonical id that callers should go on with.
        if (byId.TryGetValue(itemIdOrAlias, out var exact) || byAlias.TryGetValue(itemIdOrAlias, out exact))
        {
            definition = exact;
            return true;
        }
        return false;
    }

    public bool TryValidateAmount(RewardDefinition? definition, int amount, out string error)
    {
        // The arms are tried from the top, so the first matching reason is reported: a disabled
        // item with amount 0 is "disabled", and an exact-one item with amount 0 fails as not
        // positive. With amount 2 an exact-one item fails, while an item in Add mode passes.
        error = definition switch
        {
            null => "unknown itemId",
            { Enabled: false } => "reward item is disabled",
            _ when amount <= 0 => "amount must be a positive integer",
            { AmountMode: RewardAmountMode.ExactOne } when amount != 1 => "amount must be exactly 1 for " + definition.ItemId,
            _ => string.Empty,
        };
        return error.Length == 0;
    }

    public string Summary(IReadOnlyList<RewardEntry?>? rewards) => Summary(rewards, signedAmount: false);

    /// <summary>"Coins x500, Extra Life x2", or signed "Coins +500, Extra Life +2"; unknown ids print as written.</summary>
    public string Summary(IReadOnlyList<RewardEntry?>? rewards, bool signedAmount)
    {
        if (rewards == null || rewards.Count == 0) return string.Empty;
        var text = new StringBuilder();
        foreach (var entry in rewards)
        {
            if (entry == null) continue;
            // Tests the text and not the position, so a null entry at the start of the list leaves
            // no stray comma.
            if (text.Length > 0) text.Append(", ");
            text.Append(TryResolve(entry.ItemId, out var definition) ? definition.Name : entry.ItemId);
            text.Append(signedAmount ? " +" : " x").Append(entry.Amount.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private void Read(JsonObject root)
    {
        // Checked before the items, so a file with another schema version is refused for that
        // reason and not for a detail of its items.
        if (HostJson.Int32Of(root["schemaVersion"]) != 1) throw new HostDataException("reward_catalog.schemaVersion must be 1");
        if (root["items"] is not JsonArray list) throw new HostDataException("reward_catalog.items must be an array");
        for (var index = 0; index < list.Count; index++)
        {
            if (list[index] is not JsonObject item)
                throw new HostDataException("reward_catalog item " + index.ToString(CultureInfo.InvariantCulture) + " is not an object");
            ReadItem(item);
        }
    }

    private void ReadItem(JsonObject item)
    {
        var itemId = CatalogFields.RequiredString(item, "itemId");
        var type = CatalogFields.RequiredString(item, "type");
        var name = CatalogFields.RequiredString(item, "name");
        var amountUnit = CatalogFields.RequiredString(item, "amountUnit");
        var display = CatalogFields.RequiredBoolean(item, "display");
        var permission = CatalogFields.RequiredBoolean(item, "permission");
        var enabled = CatalogFields.OptionalBoolean(item, "enabled", true);
        var sold = CatalogFields.OptionalBoolean(item, "sold", true);
        var skinId = CatalogFields.OptionalString(item, "skinId", string.Empty);
        var note = CatalogFields.OptionalString(item, "note", string.Empty);
        // "1001" passes, while "-5", "1.5" and "A1" fail. Ids are compared as text, so "007" and
        // "7" would be two different items.
        if (!IsDecimal(itemId)) throw new HostDataException("reward_catalog itemId must be a decimal string: " + itemId);
        if (byId.ContainsKey(itemId)) throw new HostDataException("duplicate reward itemId: " + itemId);
        var kindText = CatalogFields.RequiredString(item, "grantKind");
        if (!grantKinds.TryGetValue(kindText, out var kind)) throw new HostDataException("unknown reward grantKind: " + kindText);
        var modeText = CatalogFields.RequiredString(item, "amountMode");
        var mode = modeText switch
        {
            "add" => RewardAmountMode.Add,
            "exact_one" => RewardAmountMode.ExactOne,
            _ => throw new HostDataException("unknown reward amountMode: " + modeText),
        };
        // Only skin items need a skinId; for the other kinds it may stay empty.
        if (kind == RewardGrantKind.SkinUnlock && skinId.Length == 0) throw new HostDataException("skin reward requires skinId: " + itemId);

        var definition = new RewardDefinition
        {
            ItemId = itemId,
            Type = type,
            Name = name,
            GrantKind = kind,
            AmountMode = mode,
            AmountUnit = amountUnit,
            Display = display,
            Permission = permission,
            Enabled = enabled,
            Sold = sold,
            SkinId = skinId,
            Note = note,
        };
        // Aliases are optional: a missing member or one that is not an array adds none, and blank
        // entries are passed over.
        if (item["aliases"] is JsonArray aliases)
        {
            foreach (var node in aliases)
            {
                var alias = HostJson.StringOf(node);
                if (string.IsNullOrWhiteSpace(alias)) continue;
                // Letter case is ignored, so "Gold" and "gold" collide even within one item. An
                // alias equal to an earlier item's id is caught here too.
                if (byAlias.ContainsKey(alias)) throw new HostDataException("duplicate reward alias: " + alias);
                byAlias[alias] = definition;
                definition.Aliases.Add(alias);
            }
        }
        byId[itemId] = definition;
        items.Add(definition);
        // Runs after this item's aliases are entered and before its id is, so it catches an id
        // that an earlier item uses as an alias, and also an item that lists its own id among its
        // aliases.
        if (byAlias.ContainsKey(itemId)) throw new HostDataException("itemId collides with an alias: " + itemId);
        byAlias[itemId] = definition;
    }

    private static bool IsDecimal(string value)
    {
        if (value.Length == 0) return false;
        foreach (var c in value)
            if (c is < '0' or > '9') return false;
        return true;
    }
}
