/*
 * Completes a board animation without touching the board: each routine yields once, then invokes
 * its callback, so a null board is accepted and no state is kept between runs.
 */
using System.Collections;
using Corvane.Game.LevelSystem.Board;
using Corvane.Game.LevelSystem.Data;

namespace Corvane.Game.LevelSystem.SpawnAnimations;

/// <summary>The board animation that shows nothing: both moments complete one frame later.</summary>
public sealed class InstantSpawnAnimation : LevelAnimation
{
    public override IEnumerator PlayStartAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        // Without this yield the callback would run during the routine's first step.
        yield return null;
        onAnimationCompleted?.Invoke();
    }

    public override IEnumerator PlayLoseAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        yield return null;
        onAnimationCompleted?.Invoke();
    }

    /// <summary>
    /// Empty because the routines start no tween; a routine already waiting is not cancelled here.
    /// </summary>
    public override void Clear()
    {
    }
}
