using System.Numerics;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Effects;

/// <summary>
/// Effects registered by name and played at a world position. Each name keeps a small pool: an effect object whose
/// run has ended (it deactivated itself) is reused instead of building a new one.
/// </summary>
public static class ParticlesController
{
    /// <summary>Most instances of one effect; past it the oldest is restarted, so lines cleared faster than their bursts end never grow the pool.</summary>
    public const int MAX_INSTANCES = 16;

    private static readonly Dictionary<string, Entry> entries = new();

    /// <summary>Registers (or replaces) the builder of a named effect; its objects live under a container of the current scene.</summary>
    public static void RegisterParticle(string name, Func<Transform, GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        entries[name] = new Entry(factory);
    }

    public static bool IsRegistered(string name) => entries.ContainsKey(name);

    /// <summary>Activates a free instance of the effect at the position; null when the name is not registered.</summary>
    public static GameObject? PlayParticle(string name, Vector3 position)
    {
        if (!entries.TryGetValue(name, out var entry)) return null;
        var instance = entry.Take();
        instance.Transform.Position = position;
        instance.SetActive(true);
        return instance;
    }

    public static void UnloadStatic() => entries.Clear();

    private sealed class Entry(Func<Transform, GameObject> factory)
    {
        private readonly List<GameObject> pool = new();
        private GameObject? container;
        private int nextReused;

        public GameObject Take()
        {
            for (var i = pool.Count - 1; i >= 0; i--)
            {
                if (pool[i].IsDestroyed) pool.RemoveAt(i);
            }
            foreach (var item in pool)
            {
                if (!item.ActiveSelf) return item;
            }
            if (pool.Count >= MAX_INSTANCES)
            {
                var oldest = pool[nextReused % pool.Count];
                nextReused = (nextReused + 1) % pool.Count;
                return oldest;
            }
            if (container == null || container.IsDestroyed) container = new GameObject("[Particles]");
            var created = factory(container.Transform);
            pool.Add(created);
            return created;
        }
    }
}
