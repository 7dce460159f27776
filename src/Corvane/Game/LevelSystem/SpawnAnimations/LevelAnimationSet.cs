using Corvane.Game.LevelSystem.Data;
namespace Corvane.Game.LevelSystem.SpawnAnimations;

/// <summary>The board animations of the level database: the start of a classic game and the loss of any game (either may be none).</summary>
public sealed record LevelAnimationSet(LevelAnimation? DefaultSpawnAnimation, LevelAnimation? FailAnimation)
{
    /// <summary>The built-in choice: the diagonal wave at the start, the vertical wave on a loss, both with the authored default timings.</summary>
    public static LevelAnimationSet CreateDefault() => new(new DiagonalWaveSpawnAnimation(), new VerticelWaveSpawnAnimation());
}
