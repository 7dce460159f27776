using Ludix.Rendering;

namespace Corvane.Game.Lives;

/// <summary>The configured lives: the maximum, the seconds one life takes to come back, and the reward previews' picture.</summary>
public sealed class LivesData
{
    public const int DEFAULT_MAX_LIVES_COUNT = 5;
    public const int DEFAULT_RESTORATION_SECONDS = 1200;

    public int maxLivesCount = DEFAULT_MAX_LIVES_COUNT;

    /// <summary>Seconds one life takes to come back.</summary>
    public int oneLifeRestorationDuration = DEFAULT_RESTORATION_SECONDS;

    /// <summary>The heart that lives rewards show in their previews.</summary>
    public Sprite? rewardPreviewSprite;
}
