using NuvaroSDK.Host;

namespace Corvane.Tests.Online.Purchases;

/// <summary>
/// The catalog the server sells, as the store screen would show it: the current revision, or now and then the one
/// before it (a store page opened before the operator's new revision). The server's record of each order decides
/// what is granted, so a stale page changes nothing the ledger does not show.
/// </summary>
internal sealed class SoldCatalog
{
    private int revision = 1;

    public int Revision => revision;

    public static int CoinsAt(int revision, int shippedCoins) => shippedCoins + 10 * (revision - 1);

    public StoreProductViewModel Product(int index, bool stale)
    {
        var (productId, price, coins) = StoreServer.CoinProducts[index];
        var shown = stale ? Math.Max(1, revision - 1) : revision;
        // A stale page of the first revision still disagrees with it: its coins are a local copy gone wrong.
        var amount = stale && revision == 1 ? coins + 5 : CoinsAt(shown, coins);
        return new StoreProductViewModel
        {
            SlotId = "slot_" + coins,
            ProductId = productId,
            DisplayPriceUsd = price,
            Revision = shown,
            GrantRewards = [new StoreReward("100", amount)],
        };
    }

    /// <summary>The operator publishes the next revision, with other coin amounts.</summary>
    public void PublishNext(StoreServer store)
    {
        var next = revision + 1;
        store.PublishRevision(next, (_, coins) => CoinsAt(next, coins));
        revision = next;
    }
}
