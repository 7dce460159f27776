using System.Numerics;
using Corvane.Modules.Pooling;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Effects;

/// <summary>
/// Effects registered by name and played at a world position. Each name keeps a capped <see cref="Pool"/>: an effect object
/// whose run has ended (it deactivated itself) is reused instead of building a new one.
/// </summary>
public static class ParticlesController
{
    /// <summary>Most instances of one effect; past it the oldest is restarted, so lines cleared faster than their bursts end never grow the pool.</summary>
    public const int MAX_INSTANCES = 16;

    public const string POOL_PREFIX = "Particle ";

    public const string CONTAINER_NAME = "[Particles]";

    private static readonly Dictionary<string, Entry> entries = new();

    /// <summary>Registers (or replaces) the builder of a named effect; its objects live under a container of the current scene.</summary>
    public static void RegisterParticle(string name, Func<Transform, GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (entries.TryGetValue(name, out var old)) old.Clear();
        entries[name] = new Entry(name, factory);
    }

    public static bool IsRegistered(string name) => entries.ContainsKey(name);

    /// <summary>Activates a free instance of the effect at the position; null when the name is not registered.</summary>
    public static GameObject? PlayParticle(string name, Vector3 position)
    {
        if (!entries.TryGetValue(name, out var entry)) return null;
        var instance = entry.Take(position);
        if (instance == null) return null;
        instance.Transform.Position = position;
        instance.SetActive(true);
        return instance;
    }

    public static void UnloadStatic()
    {
        foreach (var entry in entries.Values) entry.Clear();
        entries.Clear();
    }

    /// <summary>One effect's pool, capped; past the cap the oldest instance is taken over.</summary>
    private sealed class Entry(string name, Func<Transform, GameObject> factory)
    {
        private readonly Pool pool = new(POOL_PREFIX + name, new Template<GameObject>(name, parent => factory(parent!)), capSize: true, maxSize: MAX_INSTANCES);
        private int nextReused;

        public GameObject? Take(Vector3 position)
        {
            if (pool.objectsContainer == null || pool.objectsContainer.GameObject.IsDestroyed)
            {
                // The last scene took its container and the effects in it; the pool starts again in this one.
                pool.Clear();
                pool.objectsContainer = new GameObject(CONTAINER_NAME).Transform;
            }
            var item = pool.GetPooledObject(position);
            if (item != null) return item;
            var objects = pool.PooledObjects;
            if (objects.Count == 0) return null;
            var oldest = objects[nextReused % objects.Count];
            nextReused = (nextReused + 1) % objects.Count;
            return oldest;
        }

        public void Clear() => pool.Clear();
    }
}
