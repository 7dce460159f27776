/*
 * Checks the words and the look that StoreSlotText derives from a product and the reward catalog,
 * without opening a page. One theory reads slots of the fallback catalog through the same view
 * model conversion, the other feeds single rewards straight to Words.
 */
using Corvane.Game.IAPStore;
using NuvaroSDK.Host;

namespace Corvane.Tests.Store;

/// <summary>What each slot of the shipped fallback catalog says and draws, and how a reward reads in words.</summary>
public sealed class StoreSlotTextTests
{
    private static readonly RewardCatalog rewards = StoreFixture.Rewards();

    /// <summary>
    /// The rewards line is empty where the title already says everything; only the bundle lists its
    /// parts.
    /// </summary>
    public static TheoryData<string, string, string, StoreSlotLook> ShippedSlots => new()
    {
        { "starter_pack", "Starter Pack", "500 Coins, 3 Extra Lives, Infinite Lives 1 h, No Ads", StoreSlotLook.Bundle },
        { "no_ads", "No Ads", "", StoreSlotLook.NoAds },
        { "coins_s", "150 Coins", "", StoreSlotLook.Coins },
        { "coins_l", "1,680 Coins", "", StoreSlotLook.Coins },
    };

    [Theory]
    [MemberData(nameof(ShippedSlots))]
    public void A_shipped_slot_reads_in_words_and_draws_what_it_sells(string slotId, string title, string line, StoreSlotLook look)
    {
        // Single fails on a missing slot id and on a duplicate one alike.
        var product = StoreFixture.Fallback(rewards).VisibleProducts().Single(p => p.SlotId == slotId).ToViewModel(0, StoreCatalogSource.LocalFallback);

        Assert.Equal(title, StoreSlotText.TitleOf(product, rewards));
        Assert.Equal(line, StoreSlotText.RewardsLineOf(product, rewards));
        Assert.Equal(look, StoreSlotText.LookOf(product, rewards));
    }

    /// <summary>
    /// Times show at most two units here: 5400 s is 3600 + 1800, so 1 h 30 min, and 108000 s is
    /// 86400 + 21600, so 1 d 6 h. Item 999 reads as its bare id with the amount.
    /// </summary>
    [Theory]
    [InlineData("200", 1, "1 Extra Life")]
    [InlineData("100", 12000, "12,000 Coins")]
    [InlineData("201", 45, "Infinite Lives 45 s")]
    [InlineData("201", 1800, "Infinite Lives 30 min")]
    [InlineData("201", 5400, "Infinite Lives 1 h 30 min")]
    [InlineData("201", 86400, "Infinite Lives 1 d")]
    [InlineData("201", 108000, "Infinite Lives 1 d 6 h")]
    [InlineData("500", 1, "Pastel Board")]
    [InlineData("999", 4, "999 x4")]
    public void A_reward_reads_as_a_count_a_name_or_a_time(string itemId, int amount, string words) =>
        Assert.Equal(words, StoreSlotText.Words(new StoreReward(itemId, amount), rewards));
}
