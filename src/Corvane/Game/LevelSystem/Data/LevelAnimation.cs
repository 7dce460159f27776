using System.Collections;
using Corvane.Game.LevelSystem.Board;

namespace Corvane.Game.LevelSystem.Data;

/// <summary>A board animation at the start of a game or when it is lost; the routines call their completion at the end.</summary>
public abstract class LevelAnimation
{
    public abstract IEnumerator PlayStartAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted);

    public abstract IEnumerator PlayLoseAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted);

    /// <summary>Stops whatever the animation is still running.</summary>
    public abstract void Clear();
}
