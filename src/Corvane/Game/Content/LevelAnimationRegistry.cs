using Corvane.Game.LevelSystem.Data;
using Corvane.Modules.Session;

namespace Corvane.Game.Content;

/// <summary>
/// Board animations by the names content uses for them; the animations register themselves at start-up, into the run's
/// <see cref="LevelAnimationFactories"/>.
/// </summary>
public static class LevelAnimationRegistry
{
    public static void Register(string name, Func<LevelAnimation> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        GameSession.Current.Get<LevelAnimationFactories>().Register(name, factory);
    }

    public static bool TryCreate(string name, out LevelAnimation? animation)
    {
        animation = Found is { } found && found.TryGet(name, out var factory) ? factory!() : null;
        return animation != null;
    }

    public static IEnumerable<string> Names => Found?.Names ?? Array.Empty<string>();

    /// <summary>Forgets every registered animation (the cold start; the next content load registers them again).</summary>
    public static void Reset() => GameSession.ForgetCurrent<LevelAnimationFactories>();

    private static LevelAnimationFactories? Found => GameSession.FindCurrent<LevelAnimationFactories>();
}
