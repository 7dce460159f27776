/*
 * Drives the reward, free-gift and lives features through a menu run by a test host, and compares
 * what the player sees with the balances behind it. Two theories only format durations; the other
 * tests open a ProgressFixture or MenuHarness before touching anything, because coins and lives
 * are reached through static classes. The usual path is to click a button, advance the host so
 * that windows open or close, then read CurrencyController, LivesSystem and the panel texts. The
 * restart tests then check what outlives the running menu.
 */
using Corvane.Game.Controllers;
using Corvane.Game.LevelSystem.Data;
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Reward;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Modules.UI.Messages;
using Ludix.Diagnostics;
using Ludix.UI;

namespace Corvane.Tests.Progress;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they change
/// static coins and lives.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RewardTests
{
    /// <summary>
    /// Looked up at each use and not cached, so a test that has called Restart asks the harness for
    /// the menu again.
    /// </summary>
    private static TimerRewardsHolder Timer => MenuHarness.Menu.timerReward!;

    [Fact]
    public void ASetOfCoinsAndLives_IsPreviewedLivesFirst_AndGrantedTogether()
    {
        using var fixture = new ProgressFixture();
        // The coins are put in before the lives on purpose, so that the order of adding and the
        // order of showing differ.
        var set = new RewardsSet { rewards = { new CurrencyReward { currencies = new[] { new CurrencyAmount(CurrencyType.Coins, 150) } }, new LivesReward { livesAmount = 2 } } };
        var received = 0;
        set.RewardRecieved += () => received++;

        var previews = set.GetPreviews();
        set.ApplyReward();

        // GetPreviews keeps the order of the set. The lower SortingOrder, 0 for lives against 10
        // for coins, is what marks the lives as first.
        Assert.Equal(new[] { ("150", 10), ("+2", 0) }, previews.Select(p => (p.Text, p.SortingOrder)));
        Assert.Equal(150, CurrencyController.Get(CurrencyType.Coins));
        // Lives start full at 5, so 5 + 2 = 7 also shows that a reward may go over the maximum.
        Assert.Equal(7, LivesSystem.Lives);
        // The event belongs to the set: one call, though two rewards were applied.
        Assert.Equal(1, received);
        Assert.True(SaveController.IsSaveRequired);
    }

    /// <summary>
    /// A single-letter token gives the part left over from the larger units, so 61.5 minutes is
    /// 1:1:30, while {ss} gives the whole duration, 2.5 × 60 = 150. Nothing is padded with zeros,
    /// and a negative duration counts as 0.
    /// </summary>
    [Theory]
    [InlineData(90f, "{hh} hr", "1 hr")]
    [InlineData(45f, "{mm} min", "45 min")]
    [InlineData(61.5f, "{h}:{m}:{s}", "1:1:30")]
    [InlineData(2.5f, "{ss}s", "150s")]
    [InlineData(-3f, "{mm}", "0")]
    public void DurationTexts_FillTheirTokens(float minutes, string format, string expected) =>
        Assert.Equal(expected, TimeUtils.GetFormatedTime(minutes, format));

    /// <summary>
    /// Part of a second counts as a whole one, so 59.2 seconds reads 01:00. The hours appear only
    /// when there are some, and zero or less is free.
    /// </summary>
    [Theory]
    [InlineData(0, "FREE")]
    [InlineData(-5, "FREE")]
    [InlineData(30 * 60, "30:00")]
    [InlineData(4 * 3600, "4:00:00")]
    [InlineData(59.2, "01:00")]
    public void TheTimerButtonText_ShowsFreeOrTheTimeLeft(double seconds, string expected) =>
        Assert.Equal(expected, TimerRewardsHolder.FormatRemaining(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void TheMenusFreeGift_ShowsWhatItHoldsFirst_CreditsOnTheTap_AndWaitsItsTimerAcrossARestart()
    {
        using var menu = new MenuHarness();
        Assert.Equal(TimerRewardsHolder.DEFAULT_BUTTON_TEXT, Timer.timerText!.Content);
        var received = 0;
        Timer.rewardReceived = () => received++;

        menu.Click(Timer.button!);
        menu.Host.Advance(0.2f);

        // The confirmation asks first: nothing is credited or claimed until the player takes it.
        var confirmation = MenuHarness.Confirmation;
        Assert.True(confirmation.IsOpened);
        Assert.Equal(new[] { "+1", "300" }, confirmation.Cells.Select(c => c.Label.Content));
        Assert.Equal(UIRewardsConfirmation.CELL_SIZE, confirmation.CellSize);
        Assert.Equal((0, 5, 0L), (CurrencyController.Get(CurrencyType.Coins), LivesSystem.Lives, TimerRewardsHolder.LastClaimUnixMs(Timer.saveID)));
        // The button is locked while the question is open, although its text still offers the
        // gift.
        Assert.False(Timer.button!.Interactable);
        Assert.Equal(TimerRewardsHolder.DEFAULT_BUTTON_TEXT, Timer.timerText.Content);

        menu.Host.Advance(1.5f);
        // The first button under the confirmation is the one that takes the gift.
        menu.Click(confirmation.GameObject.GetComponentsInChildren<Button>()[0]);
        menu.Host.Advance(0.6f);

        // Credited by the tap once the confirmation has gone, before the counter has counted up to it.
        Assert.Equal(300, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(6, LivesSystem.Lives);
        Assert.True(MenuHarness.Menu.coinsPanel!.ShownAmount < 300);
        // The claim belongs to the account: the cloud is asked for an upload at once.
        Assert.Equal([Game.IAPStore.UIStore.FREE_GIFT_REASON], new NuvaroSDK.Host.HostDurableQueue().Get(NuvaroSDK.Host.HostAccountData.UNAUTHENTICATED));
        Assert.False(confirmation.IsOpened);
        Assert.Equal(1, received);
        Assert.False(Timer.button!.Interactable);
        Assert.Equal("4:00:00", Timer.timerText.Content);
        menu.Host.Advance(1.5f);
        Assert.Equal(300, MenuHarness.Menu.coinsPanel.ShownAmount);

        menu.Restart(TimeSpan.FromMinutes(30));
        Assert.Equal(300, CurrencyController.Get(CurrencyType.Coins));
        menu.Host.RunFrames(2);
        // Time spent closed counts too: 4:00:00 less the 30 minutes of the restart.
        Assert.Equal("3:30:00", Timer.timerText!.Content);
        // A tap during the wait must change nothing, so the coins stay at 300.
        menu.Click(Timer.button!);
        Assert.Equal(300, CurrencyController.Get(CurrencyType.Coins));

        // 210 minutes are the remaining 3:30:00; the extra second puts the clock past the end.
        menu.Advance(TimeSpan.FromMinutes(210) + TimeSpan.FromSeconds(1));
        Assert.Equal(TimerRewardsHolder.DEFAULT_BUTTON_TEXT, Timer.timerText.Content);
        Assert.True(Timer.button!.Interactable);
    }

    /// <summary>
    /// A restart soon after the tap keeps the 300 coins and shows them at once, without counting up
    /// again. Without a tap no claim was stored, so the gift is still available.
    /// </summary>
    [Theory]
    [InlineData(true, 300, false)]
    [InlineData(false, 0, true)]
    public void ARestart_KeepsTakenCoinsUncounted_AndLeavesAnUnansweredGiftUnclaimed(bool taken, int coinsAfter, bool availableAfter)
    {
        using var menu = new MenuHarness();
        menu.Click(Timer.button!);
        menu.Host.Advance(0.2f);
        if (taken)
        {
            menu.Click(MenuHarness.Confirmation.GameObject.GetComponentsInChildren<Button>()[0]);
            menu.Host.Advance(0.6f);
        }

        menu.Restart();

        Assert.Equal(coinsAfter, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(coinsAfter, MenuHarness.Menu.coinsPanel!.ShownAmount);
        Assert.Equal(availableAfter, Timer.IsAvailable);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void TheAddLivesPanel_OffersARefillOnlyWhileALifeIsMissing(int missing, bool offered)
    {
        using var menu = new MenuHarness();
        LivesSystem.TakeLife(missing);
        var panel = MenuHarness.LivesPanel;
        UIAddLivesPanel.Show(_ => { });
        menu.Host.Advance(0.5f);

        Assert.Equal((offered, !offered), (panel.refillButton!.GameObject.ActiveInHierarchy, panel.fullText!.GameObject.ActiveInHierarchy));
        if (!offered) return;
        // A life that comes back while the panel is open takes the offer away with it.
        LivesSystem.AddLife(missing, overrideMax: false);
        // One frame is enough, with no reopening, for the panel to swap the button for the text.
        menu.Host.RunFrames(1);
        Assert.Equal((false, true), (panel.refillButton.GameObject.ActiveInHierarchy, panel.fullText.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// The cases are a negative price, which is refused and logged, a free refill, a paid one (1000
    /// - 900 = 100), and a player one coin short, who keeps the 899.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, false, 1000)]
    [InlineData(0, 1000, true, 1000)]
    [InlineData(900, 1000, true, 100)]
    [InlineData(900, 899, false, 899)]
    public void TheAddLivesPanel_RefillsOnlyWhatWasPaidFor(int price, int coins, bool refilled, int coinsAfter)
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, coins);
        LivesSystem.TakeLife(5);
        var panel = MenuHarness.LivesPanel;
        panel.refillPrice = new CurrencyAmount(CurrencyType.Coins, price);
        // Stays null unless the panel calls back, which tells "no answer yet" from an answer of
        // false.
        bool? answer = null;
        UIAddLivesPanel.Show(received => answer = received);
        menu.Host.Advance(0.5f);
        Assert.True(panel.IsOpened);
        Assert.True(Modules.Timing.GamePause.IsPaused);

        menu.Click(panel.refillButton!);
        menu.Host.Advance(0.5f);

        Assert.Equal(refilled ? 5 : 0, LivesSystem.Lives);
        Assert.Equal(coinsAfter, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(refilled ? true : null, answer);
        Assert.Equal(!refilled, panel.IsOpened);
        if (price < 0) Assert.Contains(menu.Folder.Log.Messages(LogLevel.Error), m => m.StartsWith("[Lives]: the refill price -1", StringComparison.Ordinal));
        // Only the player who cannot pay is shown the store. HasPage is asked first, so GetPage is
        // reached only when the page exists.
        Assert.Equal(price > coins, Modules.UI.UIController.HasPage<Game.IAPStore.UIStore>() && Modules.UI.UIController.GetPage<Game.IAPStore.UIStore>()!.IsPageDisplayed);
    }

    [Fact]
    public void TheLivesIndicator_OpensThePanel_AndAnAdventureWithoutLivesStartsOnceTheyAreBought()
    {
        using var menu = new MenuHarness();
        CurrencyController.Set(CurrencyType.Coins, 900);
        LivesSystem.TakeLife(5);
        menu.Host.RunFrames(2);
        Assert.Equal("0", MenuHarness.Menu.livesIndicator!.countText!.Content);
        Assert.Equal("20:00", MenuHarness.Menu.livesIndicator.timerText!.Content);

        // With no lives left the click opens the lives panel, and the chosen level has to wait for
        // the purchase.
        MenuController.Instance!.OnAdventureLevelClicked(0);
        menu.Host.Advance(0.5f);
        Assert.True(MenuHarness.LivesPanel.IsOpened);
        menu.Click(MenuHarness.LivesPanel.refillButton!);

        // No price is set here, so the panel's own applies and uses up all 900 coins.
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
        Assert.True(LivesSystem.IsLocked);
        Assert.True(menu.Host.RunUntil(() => Game.LevelSystem.Board.LevelController.IsLevelLoaded, 3f));
    }
}
