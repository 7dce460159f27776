using System.Collections;
using Corvane.Modules.RemoteConfig;
using Corvane.Modules.Save;
using Corvane.Modules.Timing;
using Ludix.Diagnostics;
using Ludix.Routines;

namespace Corvane.Game.Lives;

/// <summary>
/// The session's lives behind <see cref="LivesSystem"/>, for adventure attempts: the count and its maximum, a life back
/// every <see cref="OneLifeSpan"/> while below it (also while the game is closed, computed from the saved UTC dates), an
/// infinite-lives period in which no life is spent, and the lock that holds one life for the running level (a level
/// still running when the app stopped costs it at the next start). Screens follow <see cref="Status"/> through
/// <see cref="StatusChanged"/>.
/// </summary>
public sealed class LivesBank : IDisposable
{
    private LivesStatus? status;
    private LivesSave? save;
    private Routine? newLifeRoutine;
    private Routine? infiniteRoutine;
    private LivesRoutineHost? routineHost;
    private bool suppressTimestamp;

    /// <summary>Raised with the status after it changed.</summary>
    public event Action<LivesStatus>? StatusChanged;

    /// <summary>The live status; null before <see cref="Init"/>.</summary>
    public LivesStatus? Status => status;

    public LivesData? Data { get; private set; }

    public LivesRemoteConfigData? RemoteConfigData { get; private set; }

    public int MaxLivesCount { get; private set; } = LivesData.DEFAULT_MAX_LIVES_COUNT;

    public TimeSpan OneLifeSpan { get; private set; } = TimeSpan.FromSeconds(LivesData.DEFAULT_RESTORATION_SECONDS);

    public bool IsInitialized => status != null;

    public int Lives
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

    public bool InfiniteMode => status?.InfiniteMode ?? false;

    public bool IsFull => Lives >= MaxLivesCount;

    public bool IsLocked => save?.LifeLocked ?? false;

    /// <summary>
    /// Starts the system once per start: reads the saved lives, charges a life that a level held when the app stopped,
    /// and catches up with the lives that came back while the game was closed (whole life spans only).
    /// </summary>
    public void Init(LivesData? livesData)
    {
        if (livesData == null)
        {
            Log.Error("LivesData is not assigned in Project Init Settings");
            return;
        }
        var loaded = SaveController.GetSaveObject<LivesSave>(LivesSystem.SAVE_NAME);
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
    public void LockLife()
    {
        if (save == null) return;
        save.LifeLocked = true;
        SaveController.MarkAsSaveIsRequired();
    }

    /// <summary>Ends the level's hold: a won level gives the life back, a lost or left one spends it.</summary>
    public void UnlockLife(bool decrease)
    {
        if (save == null || !save.LifeLocked) return;
        save.LifeLocked = false;
        SaveController.MarkAsSaveIsRequired();
        if (decrease) TakeLife(1);
    }

    /// <summary>Spends lives (never below 0); nothing while lives are infinite.</summary>
    public void TakeLife(int amount)
    {
        if (status == null || status.InfiniteMode || amount <= 0) return;
        Lives = Math.Max(status.LivesCount - amount, 0);
        SaveController.MarkAsSaveIsRequired();
        UpdateNewLife();
    }

    public void RefillLifes()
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
    public void AddLife(int amount, bool overrideMax)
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
    public void OverrideMaxLivesCount(int livesCount, bool refillCurrentLives)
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
    public void EnableInfiniteMode(double seconds)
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

    public void DisableInfiniteMode()
    {
        if (status == null || !status.InfiniteMode) return;
        status.InfiniteMode = false;
        StopRoutine(ref infiniteRoutine);
        UpdateNewLife();
        TouchSavedAt();
    }

    /// <summary>Raises <see cref="StatusChanged"/> with the current status.</summary>
    public void RefreshUI()
    {
        if (status == null) return;
        status.RequireUpdate = false;
        StatusChanged?.Invoke(status);
    }

    /// <summary>Ends the lives with their session: both timer routines stop, and the status, the save object and every subscriber are forgotten.</summary>
    public void Dispose()
    {
        StopRoutine(ref newLifeRoutine);
        StopRoutine(ref infiniteRoutine);
        // The loops end at their next step once there is no status, should a routine outlive its stop.
        routineHost = null;
        status = null;
        save = null;
        StatusChanged = null;
    }

    /// <summary>Gives the lives that came due while the game was closed, in whole life spans, and runs the timer for the next.</summary>
    private void CatchUp(DateTime now, DateTime due)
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
    private void UpdateNewLife()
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

    private void Notify()
    {
        if (status == null || !status.RequireUpdate) return;
        status.RequireUpdate = false;
        StatusChanged?.Invoke(status);
    }

    private void TouchSavedAt()
    {
        if (save == null || suppressTimestamp || SaveController.IsSuppressed) return;
        var now = WallClock.UnixMs;
        save.SavedAtUnixMs = save.SavedAtUnixMs == long.MaxValue ? long.MaxValue : Math.Max(now, save.SavedAtUnixMs + 1);
    }

    private static TimeSpan ToSpan(double seconds) => seconds >= TimeSpan.MaxValue.TotalSeconds / 2 ? TimeSpan.MaxValue / 2 : TimeSpan.FromSeconds(seconds);

    internal static TimeSpan Clamp(TimeSpan span) => span < TimeSpan.Zero ? TimeSpan.Zero : span;

    private static DateTime Add(DateTime date, TimeSpan span) => span.Ticks >= DateTime.MaxValue.Ticks - date.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : date + span;

    private void StartNewLifeRoutine()
    {
        if (newLifeRoutine is { IsDone: false }) return;
        newLifeRoutine = Host()?.StartRoutine(NewLifeLoop());
    }

    private void StartInfiniteRoutine()
    {
        if (infiniteRoutine is { IsDone: false }) return;
        infiniteRoutine = Host()?.StartRoutine(InfiniteLoop());
    }

    private LivesRoutineHost? Host()
    {
        if (routineHost == null || routineHost.IsDestroyed) routineHost = LivesRoutineHost.GetOrCreate();
        return routineHost;
    }

    private static void StopRoutine(ref Routine? routine)
    {
        if (routine != null && !routine.IsDone && !routine.Owner.IsDestroyed) routine.Owner.StopRoutine(routine);
        routine = null;
    }

    private IEnumerator NewLifeLoop()
    {
        var wait = new WaitForSecondsRealtime(LivesSystem.ROUTINE_STEP);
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

    private IEnumerator InfiniteLoop()
    {
        var wait = new WaitForSeconds(LivesSystem.ROUTINE_STEP);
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

    /// <summary>
    /// The lives as of now. The save object is brought up to date first, so the dates are the live ones rather than
    /// those of the last write.
    /// </summary>
    public LivesSystem.State CaptureState()
    {
        if (status == null || save == null) return default;
        save.Flush();
        var newLife = save.NewLifeDateBinary == 0 ? 0 : WallClock.ToUnixMs(LivesSave.ReadDate(save.NewLifeDateBinary));
        var infinite = save.InfiniteLives && save.InfiniteLivesDateBinary != 0 ? WallClock.ToUnixMs(LivesSave.ReadDate(save.InfiniteLivesDateBinary)) : 0;
        return new LivesSystem.State(status.LivesCount, MaxLivesCount, newLife, infinite, save.SavedAtUnixMs);
    }

    /// <summary>
    /// Puts back captured lives (a grant rollback, a cloud snapshot): a negative count becomes 0, a count above the
    /// maximum stays (a reward may give lives past it, and a restore never takes a granted life), an infinite period
    /// already over is off, and the timers run again for what was restored. The save is not marked; the callers save.
    /// </summary>
    public void RestoreState(LivesSystem.State state)
    {
        if (status == null || save == null) return;
        StopRoutine(ref newLifeRoutine);
        StopRoutine(ref infiniteRoutine);

        MaxLivesCount = Math.Max(state.Max, 0);
        save.MaxLivesCount = MaxLivesCount;
        save.LivesCount = Math.Max(state.Count, 0);
        var newLife = state.NewLifeAtMs > 0 ? WallClock.FromUnixMs(state.NewLifeAtMs) : DateTime.MinValue;
        var infiniteEnd = state.InfiniteUntilMs > 0 ? WallClock.FromUnixMs(state.InfiniteUntilMs) : DateTime.MinValue;
        save.NewLifeDateBinary = LivesSave.WriteDate(newLife);
        save.InfiniteLives = WallClock.UnixMs < state.InfiniteUntilMs;
        save.InfiniteLivesDateBinary = LivesSave.WriteDate(infiniteEnd);
        save.SavedAtUnixMs = state.SavedAtMs;

        var now = WallClock.UtcNow;
        status.LivesCount = save.LivesCount;
        status.InfiniteMode = save.InfiniteLives;
        status.InfiniteModeDate = save.InfiniteLives ? infiniteEnd : DateTime.MinValue;
        status.InfiniteModeTime = save.InfiniteLives ? infiniteEnd - now : TimeSpan.Zero;
        var counting = !save.InfiniteLives && status.LivesCount < MaxLivesCount;
        status.NewLifeDate = counting && newLife != DateTime.MinValue ? newLife : now + OneLifeSpan;
        status.NewLifeTime = counting ? Clamp(status.NewLifeDate - now) : TimeSpan.Zero;
        status.NewLifeTimerEnabled = counting;
        Notify();

        if (save.InfiniteLives) StartInfiniteRoutine();
        else if (counting) StartNewLifeRoutine();
    }
}
