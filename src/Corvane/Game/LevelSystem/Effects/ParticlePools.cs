using System.Numerics;
using Corvane.Modules.Pooling;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Effects;

/// <summary>
/// The session's named effects, each with a capped <see cref="Pool"/>: an effect object whose run has ended (it
/// deactivated itself) is reused instead of building a new one. Disposing clears every pool.
/// </summary>
public sealed class ParticlePools : IDisposable
{
    public Dictionary<string, Entry> Entries { get; } = new();

    public void Dispose()
    {
        foreach (var entry in Entries.Values) entry.Clear();
        Entries.Clear();
    }

    /// <summary>One effect's pool, capped; past the cap the oldest instance is taken over.</summary>
    public sealed class Entry(string name, Func<Transform, GameObject> factory)
    {
        private readonly Pool pool = new(ParticlesController.POOL_PREFIX + name, new Template<GameObject>(name, parent => factory(parent!)), capSize: true, maxSize: ParticlesController.MAX_INSTANCES);
        private int nextReused;

        public GameObject? Take(Vector3 position)
        {
            if (pool.objectsContainer == null || pool.objectsContainer.GameObject.IsDestroyed)
            {
                // The last scene took its container and the effects in it; the pool starts again in this one.
                pool.Clear();
                pool.objectsContainer = new GameObject(ParticlesController.CONTAINER_NAME).Transform;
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
