using System.Collections;

namespace Corvane;

/// <summary>The board animation that shows nothing: both moments complete one frame later.</summary>
public sealed class InstantSpawnAnimation : LevelAnimation
{
    public override IEnumerator PlayStartAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        yield return null;
        onAnimationCompleted?.Invoke();
    }

    public override IEnumerator PlayLoseAnimation(LevelRepresentation levelRepresentation, Action onAnimationCompleted)
    {
        yield return null;
        onAnimationCompleted?.Invoke();
    }

    public override void Clear()
    {
    }
}
