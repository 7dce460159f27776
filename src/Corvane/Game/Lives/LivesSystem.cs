using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Session;

namespace Corvane.Game.Lives;

/// <summary>
/// Lives for adventure attempts, as a front of the current session's <see cref="LivesBank"/>: the count and its maximum,
/// a life back every <see cref="OneLifeSpan"/> while below it (also while the game is closed, computed from the saved UTC
/// dates), an infinite-lives period in which no life is spent, and the lock that holds one life for the running level.
/// Screens follow <see cref="Status"/> through <see cref="StatusChanged"/>.
/// </summary>
public static partial class LivesSystem
{
    public const string SAVE_NAME = "Lives";
    public const string TEXT_FULL = "FULL!";
    public const string TEXT_TIMESPAN_FORMAT = "{0:mm\\:ss}";
    public const string TEXT_LONG_TIMESPAN_FORMAT = "{0:hh\\:mm\\:ss}";

    /// <summary>Seconds between two steps of either timer routine.</summary>
    public const float ROUTINE_STEP = 0.25f;

    private static LivesBank Bank => GameSession.Current.Get<LivesBank>();

    /// <summary>The lives if this session has made them: a listener leaving begins no session and makes no part.</summary>
    private static LivesBank? MadeBank => GameSession.FindCurrent<LivesBank>();

    /// <summary>Raised with the status after it changed.</summary>
    public static event Action<LivesStatus>? StatusChanged
    {
        add => Bank.StatusChanged += value;
        remove
        {
            var bank = MadeBank;
            if (bank != null) bank.StatusChanged -= value;
        }
    }

    /// <summary>The live status; null before <see cref="Init"/>.</summary>
    public static LivesStatus? Status => Bank.Status;

    public static LivesData? Data => Bank.Data;

    public static LivesRemoteConfigData? RemoteConfigData => Bank.RemoteConfigData;

    public static int MaxLivesCount => Bank.MaxLivesCount;

    public static TimeSpan OneLifeSpan => Bank.OneLifeSpan;

    public static bool IsInitialized => Bank.IsInitialized;

    public static int Lives
    {
        get => Bank.Lives;
        set => Bank.Lives = value;
    }

    public static bool InfiniteMode => Bank.InfiniteMode;

    public static bool IsFull => Bank.IsFull;

    public static bool IsLocked => Bank.IsLocked;

    /// <inheritdoc cref="LivesBank.Init"/>
    public static void Init(LivesData? livesData) => Bank.Init(livesData);

    /// <summary>Holds a life for the level that is about to start.</summary>
    public static void LockLife() => Bank.LockLife();

    /// <summary>Ends the level's hold: a won level gives the life back, a lost or left one spends it.</summary>
    public static void UnlockLife(bool decrease) => Bank.UnlockLife(decrease);

    /// <summary>Spends lives (never below 0); nothing while lives are infinite.</summary>
    public static void TakeLife(int amount) => Bank.TakeLife(amount);

    public static void RefillLifes() => Bank.RefillLifes();

    /// <inheritdoc cref="LivesBank.AddLife"/>
    public static void AddLife(int amount, bool overrideMax) => Bank.AddLife(amount, overrideMax);

    /// <inheritdoc cref="LivesBank.OverrideMaxLivesCount"/>
    public static void OverrideMaxLivesCount(int livesCount, bool refillCurrentLives) => Bank.OverrideMaxLivesCount(livesCount, refillCurrentLives);

    /// <summary>Starts an infinite-lives period, or lengthens the running one by <paramref name="seconds"/>.</summary>
    public static void EnableInfiniteMode(double seconds) => Bank.EnableInfiniteMode(seconds);

    public static void DisableInfiniteMode() => Bank.DisableInfiniteMode();

    /// <summary>Raises <see cref="StatusChanged"/> with the current status.</summary>
    public static void RefreshUI() => Bank.RefreshUI();

    /// <summary>"05:03" below an hour, "01:02:00" from an hour on (whole hours, so a day shows as 24).</summary>
    public static string GetFormatedTime(TimeSpan time)
    {
        time = LivesBank.Clamp(time);
        if (time.Hours == 0 && time.Days == 0) return string.Format(System.Globalization.CultureInfo.InvariantCulture, TEXT_TIMESPAN_FORMAT, time);
        var hours = (long)time.TotalHours;
        return hours.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + time.ToString("\\:mm\\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Forgets the status, the save object, both routines and every subscriber.</summary>
    public static void ResetForColdStart()
    {
        GameSession.ForgetCurrent<LivesBank>();
    }
}
