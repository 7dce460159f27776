/*
 * Finds pools by the hash of their name in one static table, which a pool enters in its Init and
 * leaves in its Clear.
 */
namespace Corvane.Modules.Pooling;

/// <summary>Every registered pool, under the hash of its name.</summary>
public static class PoolManager
{
    private static readonly Dictionary<int, Pool> pools = new();

    public static int Count => pools.Count;

    /// <summary>
    /// The hash can differ from one run to the next, so use it only within the running process and
    /// don't save it.
    /// </summary>
    public static int NameHash(string name) => StringComparer.Ordinal.GetHashCode(name);

    public static bool HasPool(string name) => pools.ContainsKey(NameHash(name));

    public static Pool? GetPoolByName(string name) => pools.TryGetValue(NameHash(name), out var pool) ? pool : null;

    public static Pool? GetPoolByHash(int hash) => pools.TryGetValue(hash, out var pool) ? pool : null;

    internal static void RegisterPool(Pool pool) => pools[NameHash(pool.name)] = pool;

    internal static void DestroyPool(Pool pool)
    {
        var hash = NameHash(pool.name);
        // Removes the entry only if it is this very pool, so another one stays.
        if (pools.TryGetValue(hash, out var registered) && registered == pool) pools.Remove(hash);
    }

    /// <summary>Forgets every pool (their objects go with their scenes).</summary>
    public static void ResetForColdStart() => pools.Clear();
}
