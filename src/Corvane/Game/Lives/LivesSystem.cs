using Ludix.Diagnostics;

namespace Corvane.Game.Lives;

/// <summary>
/// Lives for adventure attempts. This is the seam the play flows call until the lives issue brings the real system
/// (saved count, regeneration over time, infinite-lives periods): an in-memory count of
/// <see cref="DEFAULT_MAX_LIVES_COUNT"/> lives per process, with the lock that holds one life for the running attempt.
/// </summary>
public static class LivesSystem
{
    public const int DEFAULT_MAX_LIVES_COUNT = 5;

    private static int lives = DEFAULT_MAX_LIVES_COUNT;

    public static int Lives
    {
        get => lives;
        set => lives = Math.Max(0, value);
    }

    public static int MaxLivesCount { get; private set; } = DEFAULT_MAX_LIVES_COUNT;

    /// <summary>An infinite-lives period runs: no life is spent.</summary>
    public static bool InfiniteMode { get; set; }

    /// <summary>A life is held for the running adventure attempt.</summary>
    public static bool IsLocked { get; private set; }

    public static bool IsFull => lives >= MaxLivesCount;

    /// <summary>Holds a life for the attempt that is about to start.</summary>
    public static void LockLife() => IsLocked = true;

    /// <summary>Ends the attempt's hold: a won level gives the life back, a lost one spends it (unless lives are infinite).</summary>
    public static void UnlockLife(bool decrease)
    {
        if (!IsLocked) return;
        IsLocked = false;
        if (decrease) TakeLife(1);
    }

    public static void TakeLife(int amount)
    {
        if (InfiniteMode || amount <= 0) return;
        Lives = lives - amount;
    }

    public static void RefillLifes()
    {
        lives = MaxLivesCount;
        Log.Info($"[Lives]: Lives refilled to {lives}.");
    }

    public static void ResetForColdStart()
    {
        lives = DEFAULT_MAX_LIVES_COUNT;
        MaxLivesCount = DEFAULT_MAX_LIVES_COUNT;
        InfiniteMode = false;
        IsLocked = false;
    }
}
