/*
 * Runs the grant service against the real coin, lives and account state, and checks both the
 * result and what reaches the save file. A test first opens a fixture, which supplies the loaded
 * state, then creates a service and calls Grant with a key, a source and reward lists. The key
 * makes a grant happen once, and a failed grant must leave memory and disk as they were. The state
 * is static, so the class belongs to a shared collection, whose tests xUnit does not run in
 * parallel.
 */
using Corvane.Game.Lives;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Tests.Progress;
using Corvane.Tests.Save;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>Grants on the real coins, lives and account records over a save file in a temporary folder.</summary>
[Collection(EngineCollection.Name)]
public sealed class RewardGrantServiceTests
{
    /// <summary>
    /// Collects the names the service passes to its save callback. xUnit creates a new instance of
    /// the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> businessSaves = new();

    /// <summary>
    /// The clock always returns 1234, which lets a test compare the stored reward time exactly. The
    /// account is passed as a function, so the service can be created even when no account is
    /// loaded.
    /// </summary>
    private RewardGrantService CreateService() => new(GrantCatalog.Create(), ProductGrantCatalog.Load("{}", GrantCatalog.Create()),
        new HostRewardSink(), new HostSaveCommitter(), HostAccountData.Get, businessSaves.Add, static () => 1234);

    /// <summary>
    /// The text holds itemId:amount pairs separated by commas, so 202:60,100:11 is 60 of item 202
    /// followed by 11 of item 100.
    /// </summary>
    private static List<RewardEntry> Entries(string text) => RewardParseTests.Entries(text);

    private static int Coins => CurrencyController.Get(CurrencyType.Coins);

    [Fact]
    public void A_grant_applied_twice_grants_once_and_both_are_on_disk_after_a_restart()
    {
        using var fixture = new ProgressFixture();
        var service = CreateService();
        var before = Coins;

        // The third argument holds the local rewards and the fourth the additional ones. Both are
        // granted under one key and appear in one summary, local rewards first.
        var first = service.Grant("tx-1", "purchase", Entries("100:500"), Entries("200:1"), null, null, out var summary);
        var second = service.Grant("tx-1", "purchase", Entries("100:500"), null, null, null, out var secondSummary);

        Assert.Equal(RewardGrantStatus.Success, first.Status);
        Assert.Equal(("Coins x500, Extra Life x1", "Coins +500, Extra Life +1"), (summary, first.SignedSummary));
        Assert.Equal(RewardGrantStatus.Idempotent, second.Status);
        // A repeat counts as succeeded, so a caller can finish the purchase, but it has an empty
        // summary and triggers no second save callback.
        Assert.True(second.Succeeded);
        Assert.Equal("", secondSummary);
        Assert.Equal(before + 500, Coins);
        Assert.Equal(new[] { "purchase_result" }, businessSaves);
        Assert.Equal(0, SaveController.TransactionDepth);

        // Restarting without saving drops whatever was only in memory, so the coins and the key
        // found afterwards must have been written by Grant itself.
        fixture.Restart(save: false);
        var account = HostAccountData.Get()!;
        Assert.Equal(before + 500, Coins);
        Assert.Equal(new[] { "tx-1" }, account.ProcessedTransactions);
        Assert.Equal(1234, account.LastRewardAtUnixMs);
        Assert.False(account.HasRedeem("tx-1"));
    }

    [Fact]
    public void Redeem_keys_and_purchase_keys_are_kept_apart()
    {
        using var fixture = new ProgressFixture();
        var service = CreateService();

        // The source selects the list in which the key is looked up and recorded. The same k is
        // therefore granted once as a redeem and once as a purchase, and the repeat in between
        // adds no save callback.
        Assert.Equal(RewardGrantStatus.Success, service.Grant("k", "redeem", null, Entries("100:5"), null, null, out _).Status);
        Assert.Equal(RewardGrantStatus.Idempotent, service.Grant("k", "redeem", null, Entries("100:5"), null, null, out _).Status);
        Assert.Equal(RewardGrantStatus.Success, service.Grant("k", "purchase", null, Entries("100:5"), null, null, out _).Status);
        Assert.Equal(new[] { "redeem_result", "purchase_result" }, businessSaves);
    }

    [Fact]
    public void A_known_key_is_idempotent_even_when_its_rewards_are_invalid_and_an_empty_key_is_refused()
    {
        using var fixture = new ProgressFixture();
        HostAccountData.Get()!.AddTransaction("done");
        var service = CreateService();

        // Item 999 does not exist, yet the answer is Idempotent, because the key is looked up
        // before the rewards are validated. Otherwise a transaction already delivered could start
        // failing after its item left the catalog.
        Assert.Equal(RewardGrantStatus.Idempotent, service.Grant("done", "purchase", Entries("999:1"), null, null, null, out _).Status);
        var empty = service.Grant("", "purchase", Entries("100:1"), null, null, null, out _);
        Assert.Equal((RewardGrantStatus.NoValidReward, "empty idempotency key"), (empty.Status, empty.Error));
        var invalid = service.Grant("new", "purchase", Entries("999:1"), null, null, null, out _);
        Assert.Equal((RewardGrantStatus.InvalidLocalReward, "local reward contains an unknown itemId"), (invalid.Status, invalid.Error));
        Assert.Empty(businessSaves);
    }

    [Fact]
    public void The_starter_pack_gives_its_fixed_contents_whatever_its_amount()
    {
        using var fixture = new ProgressFixture();
        var service = CreateService();
        var before = Coins;

        var result = service.Grant("tx-pack", "purchase", Entries("400:3"), null, null, null, out _);

        Assert.Equal(RewardGrantStatus.Success, result.Status);
        // These 400 coins are the pack's contents; that the item id is also 400 is a coincidence.
        // The amount of 3 multiplies neither the coins nor the 7200 seconds.
        Assert.Equal(before + 400, Coins);
        Assert.True(LivesSystem.InfiniteMode);
        Assert.Equal(TimeSpan.FromSeconds(7200), LivesSystem.Status!.InfiniteModeTime);
        Assert.True(HostAccountData.Get()!.NoAdsOwned);
    }

    [Fact]
    public void Coins_past_the_32_bit_limit_are_refused_before_anything_changes()
    {
        using var fixture = new ProgressFixture();
        CurrencyController.Set(CurrencyType.Coins, int.MaxValue - 10);
        var service = CreateService();

        // There is room for 10 more coins and the grant asks for 11, one past the limit. The
        // infinite lives stand before the coins in the list, so InfiniteMode staying off shows
        // that an entry ahead of the refused one leaves no trace.
        var result = service.Grant("tx-big", "purchase", Entries("202:60,100:11"), null, null, null, out _);

        Assert.Equal((RewardGrantStatus.Overflow, "reward application overflow for 100"), (result.Status, result.Error));
        Assert.Equal(int.MaxValue - 10, Coins);
        Assert.False(LivesSystem.InfiniteMode);
    }

    public static TheoryData<bool> Failures => new() { false, true };

    /// <summary>
    /// False ends the grant at an item that cannot be applied, true at the write to disk. Both have
    /// to undo coins, lives and the no-ads flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_grant_takes_back_what_it_applied_and_leaves_the_save_file_byte_identical(bool saveFails)
    {
        using var fixture = new ProgressFixture();
        var account = HostAccountData.Get()!;
        account.AddRedeem("earlier");
        account.RedeemReceipts!.Add(new RedeemReceiptRecord { TransactionKey = "earlier", Status = "RECEIVED" });
        // The earlier redeem and its receipt are saved before the bytes are read, so the file is a
        // baseline with real content. The folder may become read-only only after this, or the
        // baseline save itself would fail.
        Assert.True(SaveController.Save(forceSave: true));
        var file = File.ReadAllBytes(fixture.Folder.SavePath);
        var coins = Coins;
        var lives = LivesSystem.CaptureState();
        var service = CreateService();
        if (saveFails) SaveFolder.MakeReadOnly();

        // Every item of the grant is applied, then either the skin is missing or the write fails.
        var result = service.Grant("tx-x", "redeem", Entries(saveFails ? "100:50,200:1,201:2,300:1" : "100:50,201:2,300:1,500:1"), null, null, null, out var summary);

        // A skin the game lacks is reported with the same status and wording as a coin overflow;
        // 500 is the item id.
        Assert.Equal(saveFails ? (RewardGrantStatus.TransactionFailed, "save failed") : (RewardGrantStatus.Overflow, "reward application overflow for 500"),
            (result.Status, result.Error));
        Assert.Equal("", summary);
        Assert.Equal(coins, Coins);
        Assert.Equal((lives.Count, lives.Max), (LivesSystem.Lives, LivesSystem.MaxLivesCount));
        // This is the account object fetched before the grant, so the rollback has to restore that
        // same instance. Code that still holds a reference to it must not see the undone values.
        Assert.False(account.NoAdsOwned);
        Assert.Equal(new[] { "earlier" }, account.ProcessedRedeems);
        Assert.Equal("RECEIVED", account.FindReceipt("earlier")!.Status);
        Assert.Equal(0, account.LastRewardAtUnixMs);
        Assert.Equal(0, SaveController.TransactionDepth);
        Assert.Empty(businessSaves);
        Assert.Equal(file, File.ReadAllBytes(fixture.Folder.SavePath));
        // A refused write may have rotated the backup, but only to the same good save, and leaves no temporary file.
        Assert.All(fixture.Folder.FileNames(), name => Assert.Equal(file, File.ReadAllBytes(fixture.Folder.File(name))));

        // The key was not recorded, so the same grant delivers once the save works again.
        SaveFolder.ResetStoreIo();
        Assert.Equal(RewardGrantStatus.Success, service.Grant("tx-x", "redeem", Entries("100:50"), null, null, null, out _).Status);
        Assert.Equal(coins + 50, Coins);
    }

    [Fact]
    public void Without_loaded_account_records_a_grant_is_not_ready()
    {
        // A plain save folder replaces the progress fixture, so no account records are loaded. The
        // result is NotReady rather than an exception, and it does not count as succeeded.
        using var folder = new SaveFolder();
        var service = CreateService();

        var result = service.Grant("tx", "purchase", Entries("100:1"), null, null, null, out _);

        Assert.Equal(RewardGrantStatus.NotReady, result.Status);
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void The_parse_statistics_travel_with_the_result()
    {
        using var fixture = new ProgressFixture();
        // Item 100 is valid and 999 is unknown, so parsing counts one valid and one skipped entry.
        // The skipped one does not fail the grant: it still succeeds, carries both counts and logs
        // a warning.
        RewardGrantService.ParseServerRewards("{\"100\":5,\"999\":1}", GrantCatalog.Create(), out var extra, out var stats);

        var result = CreateService().Grant("tx", "purchase", null, extra, stats, "{}", out _);

        Assert.Equal((RewardGrantStatus.Success, 1, 1), (result.Status, result.ValidCount, result.SkippedCount));
        Assert.Contains(fixture.Folder.Log.Messages(Ludix.Diagnostics.LogLevel.Warning), static line => line.Contains("reward_parse_warnings", StringComparison.Ordinal));
    }
}
