/*
 * Turns the members of a parsed snapshot document into fields of a SnapshotModel, refusing a
 * wrongly typed value instead of guessing. Parse picks the layout; ReadSchema1 fetches each
 * section through Group, while the older layout checks the sections itself and shares most of the
 * section readers. These rest on small typed readers that separate an absent member, which yields
 * a default, from a present one of the wrong kind, which throws HostDataException. Signs are not
 * checked here: Validate does that once the model is filled.
 */
using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>The strict member readers of the snapshot document.</summary>
public sealed partial class SnapshotModel
{
    /// <summary>
    /// Serves the versioned layout only; ReadOlderLayout reads progress itself because it also
    /// accepts a bare number and the member "level".
    /// </summary>
    private static void ReadProgress(JsonObject? group, SnapshotModel model)
    {
        if (group == null) return;
        model.MaxLevel = OptionalInt32(group, "maxLevel") ?? 0;
        model.HighScore = OptionalInt32(group, "highScore") ?? 0;
        model.SelectedSkins = IntegerList(group, "selectedSkins");
    }

    private static void ReadWallet(JsonObject? group, SnapshotModel model)
    {
        // A null group means the section was absent, so the model keeps its defaults of 0 coins
        // and time 0.
        if (group == null) return;
        model.Coins = OptionalInt32(group, "coins") ?? 0;
        model.WalletSavedAt = OptionalInt64(group, "savedAt") ?? 0;
    }

    private static void ReadLives(JsonObject? group, SnapshotModel model)
    {
        if (group == null) return;
        model.LivesCount = OptionalInt32(group, "count") ?? 0;
        model.LivesNewLifeAt = OptionalInt64(group, "newLifeAt") ?? 0;
        model.LivesInfiniteUntil = OptionalInt64(group, "infiniteUntil") ?? 0;
        model.LivesSavedAt = OptionalInt64(group, "savedAt") ?? 0;
    }

    private static void ReadOwnership(JsonObject? group, SnapshotModel model)
    {
        if (group == null) return;
        model.NoAds = OptionalBoolean(group, "noAds") ?? false;
        model.SkinOwnership = BooleanMap(group, "skins");
    }

    /// <summary>
    /// Both layouts end here, since these members sit at the root. This savedAt is the document's
    /// own time, apart from those of wallet and lives.
    /// </summary>
    private static void ReadTopLevel(JsonObject root, SnapshotModel model)
    {
        model.ProcessedTransactions = StringList(root, "processedTransactions");
        model.ProcessedRedeems = StringList(root, "processedRedeems");
        model.SavedAt = OptionalInt64(root, "savedAt") ?? 0;
        model.FreeGiftClaims = IntegerMap(root, "freeGifts");
    }

    /// <summary>A present group must be an object (null included); a missing one reads as empty.</summary>
    private static JsonObject? Group(JsonObject root, string name)
    {
        if (!root.TryGetPropertyValue(name, out var node)) return null;
        return node as JsonObject ?? throw new HostDataException("snapshot." + name + " must be an object");
    }

    /// <summary>
    /// True also for an explicit JSON null, with node then null, so a null member goes on to the
    /// type checks instead of counting as missing.
    /// </summary>
    private static bool Present(JsonObject group, string key, out JsonNode? node) => group.TryGetPropertyValue(key, out node);

    private static int? OptionalInt32(JsonObject group, string key) => Present(group, key, out var node) ? Int32(node, key) : null;

    private static long? OptionalInt64(JsonObject group, string key) => Present(group, key, out var node) ? ReadInteger(node, key) : null;

    private static bool? OptionalBoolean(JsonObject group, string key)
    {
        if (!Present(group, key, out var node)) return null;
        return HostJson.BooleanOf(node) ?? throw new HostDataException(key + " must be a boolean");
    }

    private static int Int32(JsonNode? node, string key)
    {
        var value = ReadInteger(node, key);
        // The range is checked before the cast, which could otherwise wrap silently: 4294967297
        // would become 1 and pass Validate.
        if (value < int.MinValue || value > int.MaxValue) throw new HostDataException(key + " does not fit 32 bits");
        return (int)value;
    }

    private static long ReadInteger(JsonNode? node, string key)
    {
        try
        {
            return HostJson.Int64Of(node) ?? throw new HostDataException(key + " must be an integer");
        }
        catch (OverflowException)
        {
            // Overflow becomes HostDataException so that Parse refuses with one exception type.
            throw new HostDataException(key + " does not fit 64 bits");
        }
    }

    private static List<int> IntegerList(JsonObject group, string key)
    {
        var list = new List<int>();
        if (!Present(group, key, out var node)) return list;
        if (node is not JsonArray array) throw new HostDataException(key + " must be an array");
        foreach (var element in array)
        {
            // One bad element refuses the whole document; order and repeats are kept.
            if (!HostJson.IsInteger(element)) throw new HostDataException(key + " must contain integers");
            list.Add(Int32(element, key));
        }
        return list;
    }

    /// <summary>
    /// Repeated keys stay in the list; MergeKeys drops them when the snapshot is applied.
    /// </summary>
    private static List<string> StringList(JsonObject group, string key)
    {
        var list = new List<string>();
        if (!Present(group, key, out var node)) return list;
        if (node is not JsonArray array) throw new HostDataException(key + " must be an array");
        foreach (var element in array) list.Add(HostJson.StringOf(element) ?? throw new HostDataException(key + " must contain strings"));
        return list;
    }

    private static Dictionary<string, long> IntegerMap(JsonObject group, string key)
    {
        // Ordinal comparison keeps keys that differ only in case apart.
        var map = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!Present(group, key, out var node)) return map;
        if (node is not JsonObject members) throw new HostDataException(key + " must be an object");
        foreach (var (name, value) in members)
        {
            if (!HostJson.IsInteger(value)) throw new HostDataException(key + " must contain integers");
            map[name] = ReadInteger(value, key);
        }
        return map;
    }

    private static Dictionary<string, bool> BooleanMap(JsonObject group, string key)
    {
        var map = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (!Present(group, key, out var node)) return map;
        if (node is not JsonObject members) throw new HostDataException(key + " must be an object");
        // Entries with false are kept too, but only true ones count as ownership in
        // HasPersistableData and OwnedOnly.
        foreach (var (name, value) in members) map[name] = HostJson.BooleanOf(value) ?? throw new HostDataException(key + " must contain booleans");
        return map;
    }
}
