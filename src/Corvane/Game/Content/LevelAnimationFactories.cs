using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.Content;

/// <summary>The board animations this run's content registered, by the names content uses for them.</summary>
public sealed class LevelAnimationFactories
{
    private readonly Dictionary<string, Func<LevelAnimation>> factories = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => factories.Keys;

    public void Register(string name, Func<LevelAnimation> factory) => factories[name] = factory;

    public bool TryGet(string name, out Func<LevelAnimation>? factory) => factories.TryGetValue(name, out factory);
}
