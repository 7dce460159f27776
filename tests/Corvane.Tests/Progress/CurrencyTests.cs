/*
 * Checks coin balances, the wallet timestamp and the short number texts, through the static
 * CurrencyController, CurrencyHelper and CurrencyAmount. A balance test first builds a
 * ProgressFixture, which resets the statics, installs a clock the test moves and loads a real save
 * file. The formatting tests need no fixture; they swap the current culture and put it back in a
 * finally block, so a failed assertion cannot leak it into other tests.
 */
using System.Globalization;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Ludix.Diagnostics;

namespace Corvane.Tests.Progress;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the balances,
/// the save state and the wall clock are static and shared.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CurrencyTests
{
    /// <summary>
    /// The limit is int.MaxValue: 2147483600 + 47 lands exactly on 2147483647 and is accepted,
    /// while 48 would go one past it and is refused.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 47, true, 2147483647)]
    [InlineData(2147483600, 48, false, 2147483600)]
    [InlineData(0, int.MaxValue, true, int.MaxValue)]
    [InlineData(1, int.MaxValue, false, 1)]
    [InlineData(10, 0, false, 10)]
    [InlineData(10, -5, false, 10)]
    public void Add_IsRefusedWhenNotPositiveOrPastTheLimit_AndThenChangesNothing(int balance, int amount, bool accepted, int after)
    {
        using var fixture = new ProgressFixture();
        CurrencyController.Set(CurrencyType.Coins, balance);
        // Stamp and callback are taken after the Set above, so only the effect of Add is measured.
        var stamp = CurrencyController.GetWalletTimestamp();
        var changes = 0;
        CurrencyController.SubscribeGlobalCallback((_, _) => changes++);
        fixture.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(accepted, CurrencyController.Add(CurrencyType.Coins, amount, "test"));

        Assert.Equal(after, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(accepted ? 1 : 0, changes);
        Assert.Equal(accepted, CurrencyController.GetWalletTimestamp() > stamp);
        // The error is expected exactly when the add is refused, so an accepted add that logs it
        // fails too.
        Assert.Equal(!accepted, fixture.Folder.Log.Contains(LogLevel.Error, "[Currency]: add rejected (non-positive or overflow) for Coins"));
    }

    /// <summary>
    /// Taking 300 of 300 may empty the wallet, but 301 is refused whole, not cut down to 300. A
    /// negative amount is refused as well, since subtracting -1 would otherwise hand out a coin.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(300, 301, false, 300)]
    [InlineData(0, 1, false, 0)]
    [InlineData(300, 0, false, 300)]
    [InlineData(300, -1, false, 300)]
    public void Substract_NeverTakesMoreThanTheBalance(int balance, int amount, bool accepted, int after)
    {
        using var fixture = new ProgressFixture();
        CurrencyController.Set(CurrencyType.Coins, balance);

        Assert.Equal(accepted, CurrencyController.Substract(CurrencyType.Coins, amount, "Revive"));

        Assert.Equal(after, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(!accepted, fixture.Folder.Log.Contains(LogLevel.Error, "[Currency]: subtract rejected (non-positive or insufficient balance) for Coins"));
    }

    [Fact]
    public void Set_RefusesANegativeBalance_AndAnAddAfterALargeSetStillChecksTheLimit()
    {
        using var fixture = new ProgressFixture();
        CurrencyController.Set(CurrencyType.Coins, 40);

        Assert.False(CurrencyController.Set(CurrencyType.Coins, -1));
        Assert.Equal(40, CurrencyController.Get(CurrencyType.Coins));
        Assert.True(CurrencyController.Set(CurrencyType.Coins, int.MaxValue));
        // One more than int.MaxValue would wrap round to a negative int, so the add must be
        // refused and the balance stay put.
        Assert.False(CurrencyController.Add(CurrencyType.Coins, 1, ""));
        Assert.Equal(int.MaxValue, CurrencyController.Get(CurrencyType.Coins));
    }

    /// <summary>
    /// From 1000 on about three digits are kept and trailing zeros dropped: 1234 gives 1.23K, 12345
    /// gives 12.3K, 123456 gives 123K. Short values round, so 1999 becomes 2K, yet 999999 stays
    /// 999K and never shows as 1000K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1200, "1.2K")]
    [InlineData(1234, "1.23K")]
    [InlineData(1999, "2K")]
    [InlineData(12000, "12K")]
    [InlineData(12345, "12.3K")]
    [InlineData(15500, "15.5K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(2147483647, "2.15B")]
    public void Format_ShortensLargeAmounts(int value, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a point as decimal separator, so the machine's own culture must
        // not decide the result.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CurrencyHelper.Format(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A price keeps all its digits up to 9,999, whereas Format already turns 1000 into 1K; from
    /// 10000 on both give the same text.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(900, "900")]
    [InlineData(1500, "1,500")]
    [InlineData(9999, "9,999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    public void A_price_is_whole_below_ten_thousand_and_shortened_from_there(int value, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, new CurrencyAmount(CurrencyType.Coins, value).FormattedPrice);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Format_UsesTheCurrentCulturesDecimalSeparator()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1,25K", CurrencyHelper.Format(1250));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(false, 0, 1)]   // two changes in the same millisecond: t, then t + 1
    [InlineData(false, -60000, 1)] // the clock went back a minute: still forward by 1 ms
    [InlineData(true, 0, 0)]    // under a suppression the stamp stays
    public void TheWalletStamp_OnlyMovesForward_AndStandsStillUnderASuppression(bool suppressed, int clockMoveMs, long expectedStep)
    {
        using var fixture = new ProgressFixture();
        CurrencyController.Add(CurrencyType.Coins, 10, "");
        var first = CurrencyController.GetWalletTimestamp();
        // The clock moves between the two adds by zero or a minute back, so a stamp copied
        // straight from the clock would repeat or fall behind the first one.
        fixture.Advance(TimeSpan.FromMilliseconds(clockMoveMs));
        if (suppressed) SaveController.PushSuppression();

        Assert.True(CurrencyController.Add(CurrencyType.Coins, 5, ""));

        // Popped before the assertions, so the push is balanced even if one of them fails. The
        // balance still reaches 15 under a suppression; only the stamp is held.
        if (suppressed) SaveController.PopSuppression();
        Assert.Equal(15, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(first + expectedStep, CurrencyController.GetWalletTimestamp());
    }

    [Fact]
    public void TheRemoteStartingCount_IsGivenOnceToANewPlayer_AndSurvivesInTheSaveFile()
    {
        using var fixture = new ProgressFixture("{\"currencies\":{\"defaultCount\":[{\"Coins\":500}]}}");
        Assert.Equal(500, CurrencyController.Get(CurrencyType.Coins));
        Assert.True(CurrencyController.Substract(CurrencyType.Coins, 120, "RefillLives"));
        // Taken after the spend: loading the wallet an hour later must not count as a change and
        // restamp it.
        var stamp = CurrencyController.GetWalletTimestamp();

        fixture.Restart(TimeSpan.FromHours(1));

        Assert.Equal(380, CurrencyController.Get(CurrencyType.Coins));
        Assert.Equal(stamp, CurrencyController.GetWalletTimestamp());
        // Looks at the stored object itself: 500 - 120 = 380 has to be in the save, not only in
        // the controller.
        var save = SaveController.GetSaveObject<Currency.Save>("currency:0")!;
        Assert.Equal(380, save.amount);
    }

    [Fact]
    public void ANewPlayersStartingBalance_IsWrittenWithTheFirstSave_SoALaterRemoteChangeDoesNotTouchIt()
    {
        using var fixture = new ProgressFixture();
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
        // A starting balance of 0 already asks for a save. Without that record the next start
        // would see a new player again and hand out the 700 coins set below.
        Assert.True(SaveController.IsSaveRequired);
        Assert.True(SaveController.Save());

        fixture.RemoteConfig = "{\"currencies\":{\"defaultCount\":[{\"Coins\":700}]}}";
        // Skips the forced save of Restart, so only the ordinary Save above can have recorded the
        // zero balance.
        fixture.Restart(save: false);
        Assert.Equal(0, CurrencyController.Get(CurrencyType.Coins));
    }
}
