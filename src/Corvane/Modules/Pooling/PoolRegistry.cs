namespace Corvane.Modules.Pooling;

/// <summary>The pools of this run, under the hash of their names; their objects go with their scenes.</summary>
public sealed class PoolRegistry
{
    private readonly Dictionary<int, Pool> pools = new();

    public int Count => pools.Count;

    public bool Contains(int hash) => pools.ContainsKey(hash);

    public Pool? Find(int hash) => pools.TryGetValue(hash, out var pool) ? pool : null;

    public void Register(int hash, Pool pool) => pools[hash] = pool;

    /// <summary>Drops the pool registered under <paramref name="hash"/> if it is <paramref name="pool"/>.</summary>
    public void Remove(int hash, Pool pool)
    {
        if (pools.TryGetValue(hash, out var registered) && registered == pool) pools.Remove(hash);
    }
}
