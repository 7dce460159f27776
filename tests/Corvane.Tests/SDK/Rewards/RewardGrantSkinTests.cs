/*
 * Grants skins through the real skin controller and save code, using the reward catalog the game
 * ships. Each test starts the headless host, opens the progress fixture and creates the skin scene
 * from the repository's content, all before the first grant, because unlocking needs loaded skins
 * and save data. One test walks through the catalog's skin items; the other makes the commit throw
 * and checks that everything is taken back.
 */
using Corvane.Game.Content;
using Corvane.Game.Controllers;
using Corvane.Modules.Currency;
using Corvane.Modules.Save;
using Corvane.Modules.Skins;
using Corvane.Tests.Content;
using Corvane.Tests.Progress;
using Ludix.Hosting;
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>Grants of the shipped reward catalog on the repository's skins.</summary>
[Collection(EngineCollection.Name)]
public sealed class RewardGrantSkinTests
{
    /// <summary>
    /// Reads the catalog from the source tree, relative to the content folder, so an edit there is
    /// tested without being copied to the output folder first.
    /// </summary>
    private static RewardCatalog ShippedCatalog()
    {
        var path = Path.Combine(ContentTests.RepositoryContent(), "..", "src", "Corvane.Desktop", "StreamingAssets", "config", "reward_catalog.json");
        var catalog = RewardCatalog.Load(File.ReadAllText(path));
        Assert.True(catalog.IsValid, catalog.Error);
        return catalog;
    }

    private static RewardGrantService Service(RewardCatalog catalog, ITransactionCommitter? committer = null) =>
        new(catalog, ProductGrantCatalog.Load("{}", catalog), new HostRewardSink(), committer ?? new HostSaveCommitter(), HostAccountData.Get, static _ => { });

    [Fact]
    public void Every_skin_the_shipped_catalog_grants_exists_and_a_grant_unlocks_it()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        SkinScene.Create(ContentLoader.Load(ContentTests.RepositoryContent()));
        var catalog = ShippedCatalog();
        var service = Service(catalog);
        var skins = catalog.Items.Where(static item => item.GrantKind == RewardGrantKind.SkinUnlock).ToList();
        // Without this check, a catalog with no skin items would skip the loop and pass.
        Assert.NotEmpty(skins);

        foreach (var item in skins)
        {
            // The skin must start locked, or the check after the grant would prove nothing. Two
            // items granting the same skin would also fail here.
            Assert.False(SkinController.IsSkinUnlockedStatic(item.SkinId), item.SkinId);
            var result = service.Grant("tx-" + item.ItemId, "purchase", [new RewardEntry(item.ItemId, 1)], null, null, null, out _);
            Assert.Equal(RewardGrantStatus.Success, result.Status);
            Assert.True(SkinController.IsSkinUnlockedStatic(item.SkinId), item.SkinId);
        }
    }

    [Fact]
    public void An_unexpected_failure_while_writing_takes_back_the_unlocked_skin_and_the_coins()
    {
        using var host = new HeadlessHost();
        using var fixture = new ProgressFixture();
        SkinScene.Create(ContentLoader.Load(ContentTests.RepositoryContent()));
        var coins = CurrencyController.Get(CurrencyType.Coins);
        var service = Service(ShippedCatalog(), new ThrowingCommitter());

        // The second entry uses the alias coins instead of an id, so Grant resolves aliases too.
        var result = service.Grant("tx-1", "purchase", [new RewardEntry("500", 1), new RewardEntry("coins", 20)], null, null, null, out _);

        // The error is the exception's type name, not its message.
        Assert.Equal((RewardGrantStatus.TransactionFailed, nameof(IOException)), (result.Status, result.Error));
        // This check has meaning only while item 500 of the shipped catalog unlocks pastel.
        Assert.False(SkinController.IsSkinUnlockedStatic("pastel"));
        Assert.Equal(coins, CurrencyController.Get(CurrencyType.Coins));
        Assert.False(HostAccountData.Get()!.HasTransaction("tx-1"));
        Assert.Equal(0, SaveController.TransactionDepth);
    }

    /// <summary>
    /// Passes every call except Commit to the real committer, so the rollback and the transaction
    /// depth under test are the real ones.
    /// </summary>
    private sealed class ThrowingCommitter : ITransactionCommitter
    {
        private readonly HostSaveCommitter inner = new();

        public void Begin() => inner.Begin();

        /// <summary>
        /// Throwing takes a different path from returning false: the service must catch the
        /// exception, roll back and still end the transaction.
        /// </summary>
        public bool Commit() => throw new IOException("disk gone");

        public void Rollback() => inner.Rollback();

        public void End() => inner.End();
    }
}
