using System.Collections;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Ludix.Diagnostics;
using Ludix.Routines;

namespace Corvane.Game.Lives;

/// <summary>
/// Lives for adventure attempts: the count and its maximum, a life back every <see cref="OneLifeSpan"/> while below
/// it (also while the game is closed, computed from the saved UTC dates), an infinite-lives period in which no life is
/// spent, and the lock that holds one life for the running level (a level still running when the app stopped costs it
/// at the next start). Screens follow <see cref="Status"/> through <see cref="StatusChanged"/>.
/// </summary>
public static partial class LivesSystem
{
    public const string SAVE_NAME = "Lives";
    public const string TEXT_FULL = "FULL!";
    public const string TEXT_TIMESPAN_FORMAT = "{0:mm\\:ss}";
    public const string TEXT_LONG_TIMESPAN_FORMAT = "{0:hh\\:mm\\:ss}";

    /// <summary>Seconds between two steps of either timer routine.</summary>
    public const float ROUTINE_STEP = 0.25f;

    private static LivesStatus? status;
    private static LivesSave? save;
    private static Routine? newLifeRoutine;
    private static Routine? infiniteRoutine;
    private static LivesRoutineHost? routineHost;
    private static bool suppressTimestamp;

    /// <summary>Raised with the status after it changed.</summary>
    public static event Action<LivesStatus>? StatusChanged;

    /// <summary>The live status; null before <see cref="Init"/>.</summary>
    public static LivesStatus? Status => status;

    public static LivesData? Data { get; private set; }

    public static LivesRemoteConfigData? RemoteConfigData { get; private set; }

    public static int MaxLivesCount { get; private set; } = LivesData.DEFAULT_MAX_LIVES_COUNT;

    public static TimeSpan OneLifeSpan { get; private set; } = TimeSpan.FromSeconds(LivesData.DEFAULT_RESTORATION_SECONDS);

    public static bool IsInitialized => status != null;

    public static int Lives
    {
        get => status?.LivesCount ?? 0;
        set
        {
            if (status == null) return;
            var clamped = Math.Max(0, value);
            if (status.LivesCount == clamped) return;
            status.LivesCount = clamped;
            TouchSavedAt();
        }
    }

    public static bool InfiniteMode => status?.InfiniteMode ?? false;

    public static bool IsFull => Lives >= MaxLivesCount;

    public static bool IsLocked => save?.LifeLocked ?? false;

    /// <summary>
    /// Starts the system once per start: reads the saved lives, charges a life that a level held when the app stopped,
    /// and catches up with the lives that came back while the game was closed (whole life spans only).
    /// </summary>
    public static void Init(LivesData? livesData)
    {
        if (livesData == null)
        {
            Log.Error("LivesData is not assigned in Project Init Settings");
            return;
        }
        var loaded = SaveController.GetSaveObject<LivesSave>(SAVE_NAME);
        if (loaded == null) return;

        suppressTimestamp = true;
        Data = livesData;
        RemoteConfigData = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(LivesRemoteConfigData.KEY);
        var seconds = RemoteConfigData?.resetTime ?? livesData.oneLifeRestorationDuration;
        if (seconds <= 0)
        {
            Log.Error($"[Lives]: a life span of {seconds} s can't be used; {LivesData.DEFAULT_RESTORATION_SECONDS} s is used.");
            seconds = LivesData.DEFAULT_RESTORATION_SECONDS;
        }
        OneLifeSpan = TimeSpan.FromSeconds(seconds);

        status = new LivesStatus();
        save = loaded;
        save.Link(status, OneLifeSpan);

        if (save.MaxLivesCount < 0) save.MaxLivesCount = Math.Max(0, RemoteConfigData?.maxCount ?? livesData.maxLivesCount);
        MaxLivesCount = save.MaxLivesCount;
        if (save.LivesCount < 0)
        {
            save.LivesCount = MaxLivesCount;
            save.LifeLocked = false;
        }
        var count = save.LivesCount;
        if (save.LifeLocked)
        {
            count = Math.Max(count - 1, 0);
            save.LifeLocked = false;
            SaveController.MarkAsSaveIsRequired();
        }
        status.LivesCount = count;

        var now = WallClock.UtcNow;
        if (save.InfiniteLives)
        {
            var end = LivesSave.ReadDate(save.InfiniteLivesDateBinary);
            if (end > now)
            {
                EnableInfiniteMode((end - now).TotalSeconds);
            }
            else
            {
                // The period ended while the game was closed: it ends as it would have in play, with full lives.
                status.LivesCount = Math.Max(status.LivesCount, MaxLivesCount);
                save.InfiniteLives = false;
                SaveController.MarkAsSaveIsRequired();
            }
        }
        if (!status.InfiniteMode && status.LivesCount < MaxLivesCount) CatchUp(now, LivesSave.ReadDate(save.NewLifeDateBinary));

        Notify();
        suppressTimestamp = false;
    }

    /// <summary>Holds a life for the level that is about to start.</summary>
    public static void LockLife()
    {
        if (save == null) return;
        save.LifeLocked = true;
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Ends the level's hold: a won level gives the life back, a lost or left one spends it.</summary>
    public static void UnlockLife(bool decrease)
    {
        if (save == null || !save.LifeLocked) return;
        save.LifeLocked = false;
        SaveController.MarkAsSaveIsRequired();
        if (decrease) TakeLife(1);
    }

    /// <summary>Spends lives (never below 0); nothing while lives are infinite.</summary>
    public static void TakeLife(int amount)
    {
        if (status == null || status.InfiniteMode || amount <= 0) return;
        Lives = Math.Max(status.LivesCount - amount, 0);
        SaveController.MarkAsSaveIsRequired();
        UpdateNewLife();
    }

    public static void RefillLifes()
    {
        if (status == null) return;
        Lives = MaxLivesCount;
        SaveController.MarkAsSaveIsRequired();
        UpdateNewLife();
    }

    /// <summary>
    /// Adds lives: with <paramref name="overrideMax"/> past the maximum (a reward), otherwise up to it (a count that was
    /// above it drops to it).
    /// </summary>
    public static void AddLife(int amount, bool overrideMax)
    {
        if (status == null) return;
        if (amount < 0)
        {
            Log.Error($"[Lives]: can't add {amount} lives.");
            return;
        }
        var sum = (long)status.LivesCount + amount;
        Lives = (int)Math.Min(overrideMax ? sum : Math.Min(sum, MaxLivesCount), int.MaxValue);
        SaveController.MarkAsSaveIsRequired();
        UpdateNewLife();
    }

    /// <summary>
    /// Sets a new maximum (saved), optionally filling the lives to it. A count now below the maximum starts the
    /// new-life timer, one at or above it stops the timer, and the save is marked.
    /// </summary>
    public static void OverrideMaxLivesCount(int livesCount, bool refillCurrentLives)
    {
        if (status == null || save == null) return;
        if (livesCount < 0)
        {
            Log.Error($"[Lives]: a maximum of {livesCount} lives can't be used.");
            return;
        }
        MaxLivesCount = livesCount;
        save.MaxLivesCount = livesCount;
        if (refillCurrentLives) Lives = livesCount;
        TouchSavedAt();
        UpdateNewLife();
    }

    /// <summary>Starts an infinite-lives period, or lengthens the running one by <paramref name="seconds"/>.</summary>
    public static void EnableInfiniteMode(double seconds)
    {
        if (status == null) return;
        if (!(seconds > 0) || double.IsInfinity(seconds))
        {
            Log.Error($"[Lives]: an infinite-lives period of {seconds} s can't be used.");
            return;
        }
        var now = WallClock.UtcNow;
        var span = ToSpan(seconds);
        if (status.InfiniteMode)
        {
            status.InfiniteModeTime = Clamp(status.InfiniteModeDate - now) + span;
            status.InfiniteModeDate = Add(now, status.InfiniteModeTime);
        }
        else
        {
            status.InfiniteMode = true;
            status.InfiniteModeTime = span;
            status.InfiniteModeDate = Add(now, span);
            status.NewLifeTimerEnabled = false;
            StopRoutine(ref newLifeRoutine);
            StartInfiniteRoutine();
        }
        TouchSavedAt();
        SaveController.MarkAsSaveIsRequired();
        Notify();
    }

    public static void DisableInfiniteMode()
    {
        if (status == null || !status.InfiniteMode) return;
        status.InfiniteMode = false;
        StopRoutine(ref infiniteRoutine);
        UpdateNewLife();
        TouchSavedAt();
    }

    /// <summary>Raises <see cref="StatusChanged"/> with the current status.</summary>
    public static void RefreshUI()
    {
        if (status == null) return;
        status.RequireUpdate = false;
        StatusChanged?.Invoke(status);
    }

    /// <summary>"05:03" below an hour, "01:02:00" from an hour on (whole hours, so a day shows as 24).</summary>
    public static string GetFormatedTime(TimeSpan time)
    {
        time = Clamp(time);
        if (time.Hours == 0 && time.Days == 0) return string.Format(System.Globalization.CultureInfo.InvariantCulture, TEXT_TIMESPAN_FORMAT, time);
        var hours = (long)time.TotalHours;
        return hours.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + time.ToString("\\:mm\\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Forgets the status, the save object, both routines and every subscriber.</summary>
    public static void ResetForColdStart()
    {
        StopRoutine(ref newLifeRoutine);
        StopRoutine(ref infiniteRoutine);
        routineHost = null;
        status = null;
        save = null;
        Data = null;
        RemoteConfigData = null;
        MaxLivesCount = LivesData.DEFAULT_MAX_LIVES_COUNT;
        OneLifeSpan = TimeSpan.FromSeconds(LivesData.DEFAULT_RESTORATION_SECONDS);
        suppressTimestamp = false;
        StatusChanged = null;
    }

    /// <summary>Gives the lives that came due while the game was closed, in whole life spans, and runs the timer for the next.</summary>
    private static void CatchUp(DateTime now, DateTime due)
    {
        var current = status!;
        if (now >= due)
        {
            current.LivesCount = Math.Min(current.LivesCount + 1, MaxLivesCount);
            if (current.LivesCount >= MaxLivesCount) return;
            var late = now - due;
            var spans = late.Ticks / OneLifeSpan.Ticks;
            if (spans > 0) current.LivesCount = (int)Math.Min(current.LivesCount + spans, MaxLivesCount);
            if (current.LivesCount >= MaxLivesCount) return;
            due = now + (OneLifeSpan - TimeSpan.FromTicks(late.Ticks % OneLifeSpan.Ticks));
        }
        current.NewLifeDate = due;
        current.NewLifeTime = due - now;
        current.NewLifeTimerEnabled = true;
        StartNewLifeRoutine();
    }

    /// <summary>Starts or stops the new-life timer for the current count, then marks the save and notifies.</summary>
    private static void UpdateNewLife()
    {
        var current = status!;
        if (!current.InfiniteMode)
        {
            if (current.LivesCount >= MaxLivesCount)
            {
                StopRoutine(ref newLifeRoutine);
                current.NewLifeTimerEnabled = false;
            }
            else if (!current.NewLifeTimerEnabled)
            {
                var now = WallClock.UtcNow;
                current.NewLifeDate = now + OneLifeSpan;
                current.NewLifeTime = OneLifeSpan;
                current.NewLifeTimerEnabled = true;
                StartNewLifeRoutine();
            }
            else if (newLifeRoutine == null)
            {
                StartNewLifeRoutine();
            }
        }
        SaveController.MarkAsSaveIsRequired();
        Notify();
    }

    private static void Notify()
    {
        if (status == null || !status.RequireUpdate) return;
        status.RequireUpdate = false;
        StatusChanged?.Invoke(status);
    }

    private static void TouchSavedAt()
    {
        if (save == null || suppressTimestamp || SaveController.IsSuppressed) return;
        var now = WallClock.UnixMs;
        save.SavedAtUnixMs = save.SavedAtUnixMs == long.MaxValue ? long.MaxValue : Math.Max(now, save.SavedAtUnixMs + 1);
    }

    private static TimeSpan ToSpan(double seconds) => seconds >= TimeSpan.MaxValue.TotalSeconds / 2 ? TimeSpan.MaxValue / 2 : TimeSpan.FromSeconds(seconds);

    private static TimeSpan Clamp(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;

    private static DateTime Add(DateTime date, TimeSpan span) => span.Ticks >= DateTime.MaxValue.Ticks - date.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : date + span;

    private static void StartNewLifeRoutine()
    {
        if (newLifeRoutine is { IsDone: false }) return;
        newLifeRoutine = Host()?.StartRoutine(NewLifeLoop());
    }

    private static void StartInfiniteRoutine()
    {
        if (infiniteRoutine is { IsDone: false }) return;
        infiniteRoutine = Host()?.StartRoutine(InfiniteLoop());
    }

    private static LivesRoutineHost? Host()
    {
        if (routineHost == null || routineHost.IsDestroyed) routineHost = LivesRoutineHost.GetOrCreate();
        return routineHost;
    }

    private static void StopRoutine(ref Routine? routine)
    {
        if (routine != null && !routine.IsDone && !routine.Owner.IsDestroyed) routine.Owner.StopRoutine(routine);
        routine = null;
    }

    private static IEnumerator NewLifeLoop()
    {
        var wait = new WaitForSecondsRealtime(ROUTINE_STEP);
        while (status != null && status.LivesCount < MaxLivesCount)
        {
            var now = WallClock.UtcNow;
            status.NewLifeTime = Clamp(status.NewLifeDate - now);
            if (now < status.NewLifeDate)
            {
                Notify();
                SaveController.MarkAsSaveIsRequired();
                yield return wait;
                continue;
            }
            Lives = status.LivesCount + 1;
            if (status.LivesCount >= MaxLivesCount) break;
            // The next life counts from when this one was due, so a game left running through a long pause (a
            // sleeping computer) catches up in whole spans as a closed one does.
            status.NewLifeDate += OneLifeSpan;
            Notify();
        }
        newLifeRoutine = null;
        if (status == null) yield break;
        status.NewLifeTimerEnabled = false;
        Notify();
        SaveController.MarkAsSaveIsRequired();
    }

    private static IEnumerator InfiniteLoop()
    {
        var wait = new WaitForSeconds(ROUTINE_STEP);
        while (status != null && WallClock.UtcNow < status.InfiniteModeDate)
        {
            status.InfiniteModeTime = Clamp(status.InfiniteModeDate - WallClock.UtcNow);
            Notify();
            SaveController.MarkAsSaveIsRequired();
            yield return wait;
        }
        infiniteRoutine = null;
        if (status == null) yield break;
        status.InfiniteMode = false;
        status.InfiniteModeTime = TimeSpan.Zero;
        if (status.LivesCount < MaxLivesCount) Lives = MaxLivesCount;
        status.NewLifeTimerEnabled = false;
        StopRoutine(ref newLifeRoutine);
        TouchSavedAt();
        Notify();
        SaveController.MarkAsSaveIsRequired();
    }
}
