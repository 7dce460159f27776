using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.Content;

/// <summary>Board animations by the names content uses for them; the animations register themselves at start-up.</summary>
public static class LevelAnimationRegistry
{
    private static readonly Dictionary<string, Func<LevelAnimation>> factories = new(StringComparer.Ordinal);

    public static void Register(string name, Func<LevelAnimation> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        factories[name] = factory;
    }

    public static bool TryCreate(string name, out LevelAnimation? animation)
    {
        animation = factories.TryGetValue(name, out var factory) ? factory() : null;
        return animation != null;
    }

    public static IEnumerable<string> Names => factories.Keys;

    /// <summary>Forgets every registered animation (the cold start; the next content load registers them again).</summary>
    public static void Reset() => factories.Clear();
}
