using System.Text.Json.Nodes;

namespace NuvaroSDK.Host;

/// <summary>
/// The store catalog cache in the persistent data folder: one compact record per application and environment, under a
/// folder named by the first 16 hexadecimal digits of the SHA-256 of "appId|environment". A record is trusted only
/// when it names the same application and environment, its data passes the catalog rules again and its revision
/// matches the data's.
/// </summary>
public sealed class StoreCatalogCache : IStoreCatalogCache
{
    public const string FileName = "catalog.json";
    public const string ContextLabel = "store_cache";
    public const int SchemaVersion = 1;
    public const long StoreCacheFreshSeconds = 300;

    private readonly string root;

    /// <summary>A cache under the persistent data folder's store root.</summary>
    public StoreCatalogCache() : this(HostSettings.PersistentPath(HostSettings.StoreCacheRootName)) { }

    public StoreCatalogCache(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        this.root = root;
    }

    public string Root => root;

    /// <summary>The record's path for an application and environment.</summary>
    public string PathFor(string? appId, string? environment) =>
        Path.Combine(root, HostJson.Sha256Hex((appId ?? string.Empty) + "|" + (environment ?? string.Empty))[..16], FileName);

    public bool TryLoad(string appId, string environment, long now, Func<string, bool> iconResolver, RewardCatalog? rewards,
        out StoreCatalog? catalog, out string error)
    {
        catalog = null;
        var path = PathFor(appId, environment);
        if (!File.Exists(path))
        {
            error = "cache file not found";
            return false;
        }
        JsonObject record;
        try
        {
            record = HostJson.ParseObject(HostJson.ReadAllText(path), ContextLabel);
        }
        catch (Exception e)
        {
            error = "cache read failed: " + e.GetType().Name;
            return false;
        }
        if (TextOf(record["appId"]) != (appId ?? string.Empty) || TextOf(record["environment"]) != (environment ?? string.Empty))
        {
            error = "cache app/environment mismatch";
            return false;
        }
        if (record["data"] is not JsonObject data)
        {
            error = "cache data is missing";
            return false;
        }
        var revision = HostJson.IsInteger(record["revision"]) ? HostJson.TryInt32Of(record["revision"]) : null;
        if (revision is not >= 0)
        {
            error = "cache revision is invalid";
            return false;
        }
        // The record's copy is parsed on its own so the cached catalog never shares nodes with the file's tree.
        var parsed = StoreCatalogParser.ParseData(data.DeepClone().AsObject(), requireRevision: true, now, iconResolver, rewards,
            StoreCatalogSource.Cache, out var parseError);
        if (!parsed.IsValid)
        {
            error = "cache data failed validation: " + parseError;
            return false;
        }
        if (parsed.Revision != revision.Value)
        {
            error = "cache record revision does not match data revision";
            return false;
        }
        if (HostJson.IsInteger(record["savedAt"])) parsed.SavedAtUnixMs = SafeInt64(record["savedAt"]);
        parsed.Source = StoreCatalogSource.Cache;
        parsed.State = StoreReadyState.ReadyCache;
        parsed.Stale = parsed.SavedAtUnixMs > 0 && now - parsed.SavedAtUnixMs > StoreCacheFreshSeconds * 1000;
        catalog = parsed;
        error = string.Empty;
        return true;
    }

    public bool TrySave(StoreCatalog? catalog, string appId, string environment, long now, out string error)
    {
        if (catalog?.DataObject == null)
        {
            error = "catalog is null";
            return false;
        }
        try
        {
            var record = new JsonObject
            {
                ["schemaVersion"] = SchemaVersion,
                ["appId"] = appId ?? string.Empty,
                ["environment"] = environment ?? string.Empty,
                ["revision"] = catalog.Revision,
                ["savedAt"] = now,
                ["data"] = catalog.DataObject.DeepClone(),
            };
            return HostJson.TryAtomicWrite(PathFor(appId, environment), HostJson.Serialize(record, indented: false), out error);
        }
        catch (Exception e)
        {
            error = "cache write failed: " + e.GetType().Name;
            return false;
        }
    }

    /// <summary>Deletes every cached record; a folder that cannot be removed is left as it is.</summary>
    public void Clear()
    {
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (Exception)
        {
            // A stale record is checked on every load, so a cache that stays behind cannot be shown wrongly.
        }
    }

    private static string TextOf(JsonNode? node)
    {
        if (node == null) return string.Empty;
        return HostJson.StringOf(node) ?? HostJson.Serialize(node, indented: false);
    }

    private static long SafeInt64(JsonNode? node)
    {
        try
        {
            return HostJson.Int64Of(node) ?? 0;
        }
        catch (OverflowException)
        {
            return 0;
        }
    }
}
