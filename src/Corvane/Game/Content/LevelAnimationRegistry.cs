using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Session;

namespace Corvane.Game.Content;

/// <summary>Board animations by the names content uses for them; the animations register themselves at start-up, into the session's <see cref="LoadedContent"/>.</summary>
public static class LevelAnimationRegistry
{
    private static Dictionary<string, Func<LevelAnimation>> Factories => GameSession.Current.Get<LoadedContent>().Animations;

    public static void Register(string name, Func<LevelAnimation> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factories[name] = factory;
    }

    public static bool TryCreate(string name, out LevelAnimation? animation)
    {
        animation = Factories.TryGetValue(name, out var factory) ? factory() : null;
        return animation != null;
    }

    public static IEnumerable<string> Names => Factories.Keys;

    /// <summary>Forgets every registered animation (the next content load registers them again).</summary>
    public static void Reset() => Factories.Clear();
}
