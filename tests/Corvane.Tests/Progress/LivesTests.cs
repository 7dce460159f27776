/*
 * Checks how lives are spent, locked, regained with time and restored, through the static
 * LivesSystem over the save file of a ProgressFixture. Time stands still unless a test moves it:
 * Advance shifts the wall clock, and Restart saves, resets the statics, adds the closed time and
 * boots from the file. Tests of a running game also build a HeadlessHost, whose frames let the
 * system notice that the clock has moved. The expected numbers rest on the default of five lives
 * at most and one new life every 20 minutes.
 */
using Corvane.Game.Lives;
using Corvane.Modules.Save;
using Ludix.Hosting;

namespace Corvane.Tests.Progress;

[Collection(EngineCollection.Name)]
public sealed class LivesTests
{
    private static readonly TimeSpan minute = TimeSpan.FromMinutes(1);

    [Fact]
    public void AFirstStart_HasFullLives_AndShowsFull()
    {
        using var fixture = new ProgressFixture();

        Assert.Equal(5, LivesSystem.Lives);
        Assert.Equal(5, LivesSystem.MaxLivesCount);
        Assert.True(LivesSystem.IsFull);
        Assert.Equal(LivesSystem.TEXT_FULL, UILivesIndicator.TimerText(LivesSystem.Status));
    }

    /// <summary>
    /// Two lives are missing and 10 minutes have passed before closing. Closed for 25, 35 minutes
    /// are gone: one life came at 20, and the next is due at 40, in 5 minutes. Closed for 50, the
    /// hour covers both missing lives and the timer stops at five.
    /// </summary>
    [Theory]
    [InlineData(25, 4, 5)] // the due life, then 5 minutes into the next span
    [InlineData(50, 5, 0)] // the due life and two whole spans: full, no timer
    public void LivesComeBackWhileTheGameIsClosed_InWholeSpans(int closedMinutes, int livesAfter, int minutesToNextLife)
    {
        using var fixture = new ProgressFixture();
        LivesSystem.TakeLife(2);
        // Closed 10 minutes later: the next life is due 10 minutes after closing.
        fixture.Advance(10 * minute);

        fixture.Restart(closedMinutes * minute);

        Assert.Equal(livesAfter, LivesSystem.Lives);
        var status = LivesSystem.Status!;
        Assert.Equal(minutesToNextLife > 0, status.NewLifeTimerEnabled);
        if (minutesToNextLife > 0) Assert.Equal(fixture.Now + minutesToNextLife * minute, status.NewLifeDate);
    }

    /// <summary>
    /// A lock still held in the save counts as a lost level: 5 becomes 4 and 3 becomes 2, while 0
    /// stays 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(3, 2, true)]
    [InlineData(0, 0, true)]
    public void ALifeLockedWhenTheGameStopped_CostsOneAtTheNextStart(int livesBefore, int livesAfter, bool timerRuns)
    {
        using var fixture = new ProgressFixture();
        LivesSystem.Lives = livesBefore;
        LivesSystem.LockLife();

        // No closed time is added, so no life can grow back and hide the charge.
        fixture.Restart();

        Assert.Equal(livesAfter, LivesSystem.Lives);
        Assert.False(LivesSystem.IsLocked);
        Assert.Equal(timerRuns, LivesSystem.Status!.NewLifeTimerEnabled);
        // The lock is settled once: a second start charges nothing more.
        fixture.Restart();
        Assert.Equal(livesAfter, LivesSystem.Lives);
    }

    [Fact]
    public void AWonLevel_GivesTheHeldLifeBack_AndALostOneSpendsIt()
    {
        using var fixture = new ProgressFixture();
        LivesSystem.LockLife();
        LivesSystem.UnlockLife(decrease: false);
        Assert.Equal(5, LivesSystem.Lives);

        LivesSystem.LockLife();
        LivesSystem.UnlockLife(decrease: true);
        // With no lock held any more, this second unlock must take nothing: the count stays at 4,
        // not 3.
        LivesSystem.UnlockLife(decrease: true);
        Assert.Equal(4, LivesSystem.Lives);
        Assert.Equal("20:00", UILivesIndicator.TimerText(LivesSystem.Status));
    }

    /// <summary>
    /// The period lasts 30 minutes, given in seconds. Closed for 10, 20 are left; closed for 60, it
    /// is over and the lives are full.
    /// </summary>
    [Theory]
    [InlineData(10, true, 20)] // still running at the next start, with what is left
    [InlineData(60, false, 0)] // ended while closed: it ends as in play, with full lives
    public void InfiniteLives_ContinueOrEndWhileTheGameIsClosed(int closedMinutes, bool stillInfinite, int minutesLeft)
    {
        using var fixture = new ProgressFixture();
        LivesSystem.TakeLife(3);
        LivesSystem.EnableInfiniteMode(30 * 60);
        // Has no effect while lives are infinite, so the count stays at 5 - 3 = 2.
        LivesSystem.TakeLife(1);
        Assert.Equal(2, LivesSystem.Lives);

        fixture.Restart(closedMinutes * minute);

        Assert.Equal(stillInfinite, LivesSystem.InfiniteMode);
        if (stillInfinite) Assert.Equal(minutesLeft * minute, LivesSystem.Status!.InfiniteModeTime);
        else Assert.Equal(5, LivesSystem.Lives);
    }

    [Fact]
    public void InfiniteLivesEndingInPlay_FillTheLives()
    {
        // Created before the fixture so that the lives system boots inside a running host; usings
        // are disposed in reverse order, so the host also goes last.
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        LivesSystem.TakeLife(3);
        LivesSystem.EnableInfiniteMode(60);

        // Moving the wall clock runs no frame, and running frames does not move the wall clock.
        // Both are needed: first past the 60 seconds of the period, then frames in which the
        // system can react.
        fixture.Advance(2 * minute);
        host.Advance(0.6f);

        Assert.False(LivesSystem.InfiniteMode);
        Assert.Equal(5, LivesSystem.Lives);
        Assert.False(LivesSystem.Status!.NewLifeTimerEnabled);
    }

    [Fact]
    public void ALifeComesBackWhileTheGameRuns_AndTheTimerStopsWhenFull()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        LivesSystem.TakeLife(1);
        var changes = 0;
        LivesSystem.StatusChanged += _ => changes++;

        // The 20 minutes are split: after 5 the countdown must read 15:00, and the other 15 bring
        // the life back.
        fixture.Advance(5 * minute);
        host.Advance(0.6f);
        Assert.Equal("15:00", UILivesIndicator.TimerText(LivesSystem.Status));
        fixture.Advance(15 * minute);
        host.Advance(0.6f);

        Assert.Equal(5, LivesSystem.Lives);
        Assert.Equal(LivesSystem.TEXT_FULL, UILivesIndicator.TimerText(LivesSystem.Status));
        Assert.True(changes > 0);
    }

    /// <summary>
    /// 4 + 2 stops at 5 unless the override lets it reach 6. Starting above the maximum, 6 + 1
    /// without the override comes back down to 5.
    /// </summary>
    [Theory]
    [InlineData(4, 2, false, 5)]
    [InlineData(4, 2, true, 6)]
    [InlineData(6, 1, false, 5)]
    public void AddLife_KeepsToTheMaximumUnlessAskedToPassIt(int before, int amount, bool overrideMax, int after)
    {
        using var fixture = new ProgressFixture();
        LivesSystem.Lives = before;

        LivesSystem.AddLife(amount, overrideMax);

        Assert.Equal(after, LivesSystem.Lives);
    }

    [Fact]
    public void TakeLife_DuringInfiniteLives_ChangesNothing()
    {
        using var fixture = new ProgressFixture();
        LivesSystem.EnableInfiniteMode(600);

        LivesSystem.TakeLife(2);

        Assert.Equal(5, LivesSystem.Lives);
    }

    [Fact]
    public void RaisingTheMaximum_StartsTheNewLifeTimer_AndMarksTheSave()
    {
        using var fixture = new ProgressFixture();
        // Clears the pending save first, so that the flag checked later can only come from raising
        // the maximum.
        Assert.True(SaveController.Save(forceSave: true));
        Assert.False(SaveController.IsSaveRequired);

        LivesSystem.OverrideMaxLivesCount(7, refillCurrentLives: false);

        Assert.Equal(7, LivesSystem.MaxLivesCount);
        Assert.True(LivesSystem.Status!.NewLifeTimerEnabled);
        Assert.True(SaveController.IsSaveRequired);
        // The count was left at 5, so two lives are missing; 45 minutes hold two whole spans of 20
        // and fill it to the new maximum of 7, which must itself survive the restart.
        fixture.Restart(45 * minute);
        Assert.Equal(7, LivesSystem.MaxLivesCount);
        Assert.Equal(7, LivesSystem.Lives);
    }

    [Fact]
    public void LifeTimes_AreKeptInUtc_SoTheSpringClockChangeGrantsNoLife()
    {
        // 00:50 UTC on the last Sunday of March; clocks in Europe jump an hour forward at 01:00 UTC.
        using var fixture = new ProgressFixture();
        fixture.Advance(20 * minute);
        LivesSystem.TakeLife(1);

        // Taken at 00:50 UTC, the life is due at 01:10, and the game starts again at 01:05.
        // Measured in European local time, these 15 minutes would look like 75 and grant a life.
        fixture.Restart(15 * minute);

        Assert.Equal(4, LivesSystem.Lives);
        Assert.Equal(5 * minute, LivesSystem.Status!.NewLifeDate - fixture.Now);
        var saved = SaveController.GetSaveObject<LivesSave>(LivesSystem.SAVE_NAME)!;
        Assert.Equal(DateTimeKind.Utc, DateTime.FromBinary(saved.NewLifeDateBinary).Kind);
        // A date an older build stored in local time reads as the same instant.
        var instant = new DateTime(2025, 10, 26, 0, 30, 0, DateTimeKind.Utc);
        // At this instant European clocks are half an hour from going back, so the local time it
        // is stored in occurs twice that night; the date must still read as the first of the two.
        Assert.Equal(instant, LivesSave.ReadDate(instant.ToLocalTime().ToBinary()));
    }

    /// <summary>
    /// Hours appear only once there is one and run on past a day, so 25 hours is 25:00:00. A time
    /// already past shows as 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, "05:03")]
    [InlineData(1, 2, 0, "01:02:00")]
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(25, 0, 0, "25:00:00")]
    [InlineData(0, 0, -5, "00:00")]
    public void TimesShowAsMinutesAndSeconds_WithHoursFromAnHourOn(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, LivesSystem.GetFormatedTime(new TimeSpan(hours, minutes, seconds)));

    [Theory]
    [InlineData(9, 9)]
    [InlineData(6, 6)]
    [InlineData(-3, 0)]
    public void RestoreState_KeepsLivesAboveTheMaximum_NeverBelowZero_AndDropsAnInfinitePeriodThatIsOver(int count, int restored)
    {
        using var fixture = new ProgressFixture();
        // One second before the fixture's clock, so the infinite period in the state has already
        // ended.
        var past = Modules.Timing.WallClock.UnixMs - 1000;

        LivesSystem.RestoreState(new LivesSystem.State(count, 5, 0, past, 42));

        Assert.Equal(restored, LivesSystem.Lives);
        Assert.False(LivesSystem.InfiniteMode);
        Assert.Equal(restored < 5, LivesSystem.Status!.NewLifeTimerEnabled);
        // Capturing again shows what was kept: the ended period is stored as 0 rather than its old
        // end time, and the saved-at value 42 passes through unchanged.
        var captured = LivesSystem.CaptureState();
        Assert.Equal((restored, 5, 0L, 42L), (captured.Count, captured.Max, captured.InfiniteUntilMs, captured.SavedAtMs));
    }

    [Fact]
    public void CaptureThenRestore_GivesBackTheSameLives()
    {
        using var fixture = new ProgressFixture();
        LivesSystem.TakeLife(2);
        var state = LivesSystem.CaptureState();
        // Fills the lives to 5, so the restore has to bring back both the count of 3 and the due
        // time of the next life.
        LivesSystem.RefillLifes();

        LivesSystem.RestoreState(state);

        Assert.Equal(3, LivesSystem.Lives);
        Assert.Equal(state.NewLifeAtMs, Modules.Timing.WallClock.ToUnixMs(LivesSystem.Status!.NewLifeDate));
        Assert.Equal(state, LivesSystem.CaptureState());
    }
}
