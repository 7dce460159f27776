using Corvane.Modules.Timing;

namespace Corvane.Game.Lives;

public static partial class LivesSystem
{
    /// <summary>The lives as the online layer carries them: times in Unix milliseconds, 0 for none.</summary>
    public readonly record struct State(int Count, int Max, long NewLifeAtMs, long InfiniteUntilMs, long SavedAtMs);

    /// <summary>
    /// The lives as of now. The save object is brought up to date first, so the dates are the live ones rather than
    /// those of the last write.
    /// </summary>
    public static State CaptureState()
    {
        if (status == null || save == null) return default;
        save.Flush();
        var newLife = save.NewLifeDateBinary == 0 ? 0 : WallClock.ToUnixMs(LivesSave.ReadDate(save.NewLifeDateBinary));
        var infinite = save.InfiniteLives && save.InfiniteLivesDateBinary != 0 ? WallClock.ToUnixMs(LivesSave.ReadDate(save.InfiniteLivesDateBinary)) : 0;
        return new State(status.LivesCount, MaxLivesCount, newLife, infinite, save.SavedAtUnixMs);
    }

    /// <summary>
    /// Puts back captured lives (a grant rollback, a cloud snapshot): a negative count becomes 0, a count above the
    /// maximum stays (a reward may give lives past it, and a restore never takes a granted life), an infinite period
    /// already over is off, and the timers run again for what was restored. The save is not marked; the callers save.
    /// </summary>
    public static void RestoreState(State state)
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
