using System.Text.Json.Nodes;

namespace HostSdk;

/// <summary>
/// Merges a local and a cloud snapshot so that no progress is lost. Timed groups ("wallet", "lives") are taken whole
/// from the side whose own "savedAt" is newer (the local one on a tie); everything else merges member by member:
/// numbers take the higher, booleans are true when either is, string arrays are the union (local order first),
/// other arrays are the local one unless it is empty, objects merge recursively, and a member only one side has is kept.
/// </summary>
public static class SnapshotMerge
{
    private static readonly string[] TimedGroups = { "wallet", "lives" };

    public static JsonObject Merge(JsonObject local, JsonObject cloud)
    {
        var merged = new JsonObject();
        foreach (var (key, value) in local)
        {
            var other = cloud[key];
            merged[key] = Array.IndexOf(TimedGroups, key) >= 0 ? NewerGroup(value, other) : MergeValue(value, other);
        }
        foreach (var (key, value) in cloud)
        {
            if (!local.ContainsKey(key)) merged[key] = value?.DeepClone();
        }
        return merged;
    }

    private static JsonNode? NewerGroup(JsonNode? local, JsonNode? cloud)
    {
        if (local is not JsonObject l || cloud is not JsonObject c) return MergeValue(local, cloud);
        return SavedAt(c) > SavedAt(l) ? c.DeepClone() : l.DeepClone();
    }

    private static long SavedAt(JsonObject group) =>
        group["savedAt"] is JsonValue value && value.TryGetValue<long>(out var at) ? at : 0;

    private static JsonNode? MergeValue(JsonNode? local, JsonNode? cloud)
    {
        if (local == null) return cloud?.DeepClone();
        if (cloud == null) return local.DeepClone();
        switch (local, cloud)
        {
            case (JsonObject l, JsonObject c):
                return MergeObject(l, c);
            case (JsonArray l, JsonArray c):
                return MergeArray(l, c);
            case (JsonValue l, JsonValue c):
                if (l.TryGetValue<bool>(out var lb) && c.TryGetValue<bool>(out var cb)) return lb || cb;
                if (l.TryGetValue<decimal>(out var ln) && c.TryGetValue<decimal>(out var cn)) return (cn > ln ? c : l).DeepClone();
                return l.DeepClone();
            default:
                return local.DeepClone();
        }
    }

    private static JsonObject MergeObject(JsonObject local, JsonObject cloud)
    {
        var merged = new JsonObject();
        foreach (var (key, value) in local) merged[key] = MergeValue(value, cloud[key]);
        foreach (var (key, value) in cloud)
        {
            if (!local.ContainsKey(key)) merged[key] = value?.DeepClone();
        }
        return merged;
    }

    private static JsonArray MergeArray(JsonArray local, JsonArray cloud)
    {
        if (!AllStrings(local) || !AllStrings(cloud) || (local.Count == 0 && cloud.Count == 0))
        {
            return (JsonArray)(local.Count == 0 ? cloud : local).DeepClone();
        }
        var merged = new JsonArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var side in new[] { local, cloud })
        {
            foreach (var item in side)
            {
                var text = item!.GetValue<string>();
                if (text.Length > 0 && seen.Add(text)) merged.Add(text);
            }
        }
        return merged;
    }

    private static bool AllStrings(JsonArray array)
    {
        foreach (var item in array)
        {
            if (item is not JsonValue value || !value.TryGetValue<string>(out _)) return false;
        }
        return true;
    }
}
