using System.Numerics;
using Corvane.Modules.Session;
using Ludix.Core;

namespace Corvane.Game.LevelSystem.Effects;

/// <summary>
/// Effects registered by name and played at a world position, as fronts over the session's <see cref="ParticlePools"/>:
/// each name keeps a capped pool, so an effect object whose run has ended is reused instead of building a new one.
/// </summary>
public static class ParticlesController
{
    /// <summary>Most instances of one effect; past it the oldest is restarted, so lines cleared faster than their bursts end never grow the pool.</summary>
    public const int MAX_INSTANCES = 16;

    public const string POOL_PREFIX = "Particle ";

    public const string CONTAINER_NAME = "[Particles]";

    private static Dictionary<string, ParticlePools.Entry> Entries => GameSession.Current.Get<ParticlePools>().Entries;

    /// <summary>Registers (or replaces) the builder of a named effect; its objects live under a container of the current scene.</summary>
    public static void RegisterParticle(string name, Func<Transform, GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var entries = Entries;
        if (entries.TryGetValue(name, out var old)) old.Clear();
        entries[name] = new ParticlePools.Entry(name, factory);
    }

    public static bool IsRegistered(string name) => Entries.ContainsKey(name);

    /// <summary>Activates a free instance of the effect at the position; null when the name is not registered.</summary>
    public static GameObject? PlayParticle(string name, Vector3 position)
    {
        if (!Entries.TryGetValue(name, out var entry)) return null;
        var instance = entry.Take(position);
        if (instance == null) return null;
        instance.Transform.Position = position;
        instance.SetActive(true);
        return instance;
    }

    /// <summary>Forgets every effect and its pool.</summary>
    public static void UnloadStatic() => GameSession.ForgetCurrent<ParticlePools>();
}
