using Corvane.Game;
using Ludix.Core;

namespace Corvane.Tests.LevelSystem;

/// <summary>Puts every static of the game back to its start state, through the game's own cold-start list.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        StaticReset.ResetAll();
        RandomSource.Unseed();
    }
}
