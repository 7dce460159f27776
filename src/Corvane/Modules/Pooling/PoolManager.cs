using Corvane.Modules.Session;

namespace Corvane.Modules.Pooling;

/// <summary>Every registered pool, under the hash of its name (the run's <see cref="PoolRegistry"/>).</summary>
public static class PoolManager
{
    public static int Count => Found?.Count ?? 0;

    /// <summary>
    /// The hash can differ from one run to the next, so use it only within the running process and
    /// don't save it.
    /// </summary>
    public static int NameHash(string name) => StringComparer.Ordinal.GetHashCode(name);

    public static bool HasPool(string name) => Found?.Contains(NameHash(name)) ?? false;

    public static Pool? GetPoolByName(string name) => Found?.Find(NameHash(name));

    public static Pool? GetPoolByHash(int hash) => Found?.Find(hash);

    internal static void RegisterPool(Pool pool) => GameSession.Current.Get<PoolRegistry>().Register(NameHash(pool.name), pool);

    // A pool cleared while its run ends finds no registry and must not begin a new run.
    internal static void DestroyPool(Pool pool) => Found?.Remove(NameHash(pool.name), pool);

    /// <summary>Forgets every pool (their objects go with their scenes).</summary>
    public static void ResetForColdStart() => GameSession.ForgetCurrent<PoolRegistry>();

    private static PoolRegistry? Found => GameSession.FindCurrent<PoolRegistry>();
}
