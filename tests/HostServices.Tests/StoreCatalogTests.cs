/*
 * Covers how a store catalog is published, served and checked. StoreCatalogTests works against a
 * running server on each provider: it publishes through StoreRig, compares exit codes and
 * messages, then reads the catalog back over HTTP to see which revision is current.
 * StoreCatalogDocumentTests needs no server and calls StoreCatalogDocument.Parse directly with a
 * reward catalog, which decides the item ids that are known.
 */
using HostServices.Data;
using HostServices.Rewards;
using HostServices.Store;

namespace HostServices.Tests;

public abstract class StoreCatalogTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : StoreCatalogTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : StoreCatalogTests(DatabaseProvider.Postgres);

    [Fact]
    public async Task A_revision_is_never_edited_and_only_a_higher_one_replaces_the_current_catalog()
    {
        await using var server = await StoreRig.StartAsync(Provider);
        // The rig's server already has revision 1 published, with 800 coins; the steps below build
        // on that.
        Assert.Equal(1, await CurrentRevisionAsync(server));

        // The same revision again: identical content (spacing aside) changes nothing; an edit is refused.
        var same = StoreRig.Publish(server, StoreRig.Catalog(1).Replace("\n", "\n   ", StringComparison.Ordinal));
        // The exit code alone would not tell a repeat from a fresh publish, so the message is
        // checked too.
        Assert.Equal((0, true), (same.Code, same.Output.Contains("nothing changed", StringComparison.Ordinal)));
        // Only the amount differs from the published revision 1. Players may hold orders that
        // refer to it, so the served text must still say 800 afterwards.
        var edit = StoreRig.Publish(server, StoreRig.Catalog(1, coins: 900));
        Assert.Equal(1, edit.Code);
        Assert.Contains("already published with other content", edit.Error, StringComparison.Ordinal);
        Assert.Contains("\"amount\":800", await CatalogTextAsync(server), StringComparison.Ordinal);

        // Revision 2 is skipped on purpose: a new revision has to be higher than the current one,
        // not the next in line.
        Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(3, coins: 900)).Code);
        Assert.Equal(3, await CurrentRevisionAsync(server));
        Assert.Contains("\"amount\":900", await CatalogTextAsync(server), StringComparison.Ordinal);

        // Revision 2 was never published, so it is refused for being below 3 and not as a
        // duplicate.
        var older = StoreRig.Publish(server, StoreRig.Catalog(2, coins: 1000));
        Assert.Equal(1, older.Code);
        Assert.Contains("older than the current revision 3", older.Error, StringComparison.Ordinal);
        Assert.Equal(3, await CurrentRevisionAsync(server));

        // A catalog that could not be sold from is explained and leaves the current one serving.
        var faulty = StoreRig.Publish(server, StoreRig.Catalog(5).Replace("\"coins\"", "\"gems\"", StringComparison.Ordinal));
        // Revision 5 would be high enough, which leaves the unknown item as the only reason for
        // the refusal.
        Assert.Equal(1, faulty.Code);
        Assert.Contains("unknown reward item gems", faulty.Error, StringComparison.Ordinal);
        Assert.Equal(3, await CurrentRevisionAsync(server));

        var shown = StoreRig.Admin(server, "catalog", "show");
        Assert.Equal(0, shown.Code);
        Assert.Contains("revision 3", shown.Output, StringComparison.Ordinal);
        Assert.Contains("corvane.coins.800", shown.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_catalog_is_served_in_the_shape_the_game_reads_and_is_missing_until_one_is_published()
    {
        // Started through ServerFixture and not StoreRig, because the rig would already have
        // published a catalog.
        await using var server = await ServerFixture.StartAsync(provider: Provider);
        var (missing, error) = await server.SendAsync(HttpMethod.Get, "v1/store/catalog");
        Assert.Equal((404, "NO_CATALOG"), (missing, error.GetProperty("error").GetString()));

        // The first catalog may carry any revision the parser allows; it need not be 1.
        Assert.Equal(0, StoreRig.Publish(server, StoreRig.Catalog(4)).Code);
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/store/catalog");
        Assert.Equal(200, status);
        Assert.Equal(0, body.GetProperty("code").GetInt32());
        // The catalog sits under data, beside a code of 0. The revision is also repeated at the
        // top level, where CurrentRevisionAsync reads it, so both places have to stay.
        var data = body.GetProperty("data");
        Assert.Equal((1, 4), (data.GetProperty("schemaVersion").GetInt32(), data.GetProperty("revision").GetInt32()));
        var product = data.GetProperty("products")[0];
        Assert.Equal(("coins_m", "4.99", "shop_coin_800"), (product.GetProperty("slotId").GetString(), product.GetProperty("displayPriceUsd").GetString(), product.GetProperty("ui").GetProperty("titleKey").GetString()));
    }

    private static async Task<int> CurrentRevisionAsync(ServerFixture server)
    {
        var (status, body) = await server.SendAsync(HttpMethod.Get, "v1/store/catalog");
        Assert.Equal(200, status);
        return body.GetProperty("revision").GetInt32();
    }

    /// <summary>
    /// Returns the JSON as the server wrote it, so searches such as "amount":800 depend on there
    /// being no space after the colon.
    /// </summary>
    private static async Task<string> CatalogTextAsync(ServerFixture server) => (await server.SendAsync(HttpMethod.Get, "v1/store/catalog")).Body.GetRawText();
}

/// <summary>The checks a catalog passes before it can be published.</summary>
public sealed class StoreCatalogDocumentTests
{
    /// <summary>
    /// Pairs a catalog with a fragment of the reason expected for it. Most rows leave out
    /// schemaVersion and are still refused for something else, so only a wrong value is a fault,
    /// not a missing one. When adding a row, keep the rest of the catalog valid, or another check
    /// may answer first.
    /// </summary>
    public static TheoryData<string, string> Refusals() => new()
    {
        { """{"schemaVersion":1,"products":[]}""", "revision is required" },
        { """{"schemaVersion":2,"revision":1,"products":[]}""", "schemaVersion must be the integer 1" },
        { """{"revision":1.5,"products":[]}""", "revision must be a non-negative integer" },
        { """{"revision":1,"products":[{"slotId":"a","productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":1}]},{"slotId":"a","productId":"q","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":1}]}]}""", "duplicate slotId a" },
        { """{"revision":1,"products":[{"productId":"p","productKind":"subscription","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":1}]}]}""", "only consumable products" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"4.9","rewards":[{"itemId":"100","amount":1}]}]}""", "two-decimal string greater than zero" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.00","rewards":[{"itemId":"100","amount":1}]}]}""", "two-decimal string greater than zero" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99"}]}""", "rewards are required" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[]}]}""", "rewards must not be empty" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"999","amount":1}]}]}""", "unknown reward item 999" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"300","amount":2}]}]}""", "amount must be exactly 1" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":0}]}]}""", "must be a positive integer" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":1}],"ui":{"startAt":"2026-02-01","endAt":"2026-01-01"}}]}""", "endAt must be later than ui.startAt" },
        { """{"revision":1,"products":[{"productId":"p","displayPriceUsd":"0.99","rewards":[{"itemId":"100","amount":1}],"ui":{"endAt":"soon"}}]}""", "not a readable date" },
        { "[1]", "must be a JSON object" },
        { "{", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_catalog_no_player_could_be_sold_from_is_refused_with_its_reason(string catalog, string reason)
    {
        // A refusal is a null result with the reason in error; Parse must not throw, even for text
        // that is not JSON.
        Assert.Null(StoreCatalogDocument.Parse(catalog, RewardCatalog.Load(StoreRig.REWARD_CATALOG), out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Rewards_are_stored_with_canonical_ids_and_a_product_s_first_slot_on_sale_is_the_one_sold()
    {
        var catalog = StoreCatalogDocument.Parse("""
            {"revision":2,"products":[
              {"slotId":"old","productId":"p","displayPriceUsd":"1.99","rewards":[{"itemId":"coins","amount":5}],"ui":{"endAt":"2026-01-01T00:00:00"}},
              {"slotId":"off","productId":"p","enabled":false,"displayPriceUsd":"2.99","rewards":[{"item_id":100,"item_count":6}]},
              {"slotId":"now","productId":"p","displayPriceUsd":"3.99","grantRewards":[{"itemId":100,"amount":7}]}]}
            """, RewardCatalog.Load(StoreRig.REWARD_CATALOG), out var error);
        // Passes the parser's reason as the message, so a failure here says why the catalog was
        // refused.
        Assert.True(catalog != null, error);
        var now = new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // Three slots sell product p. On 1 March 2026 "old" has been over since 1 January and
        // "off" is disabled, so "now" is the first on sale, at 3.99 with 7 coins.
        var offer = catalog.OfferFor("p", now)!;
        // The title is made from the reward, and the id written as the number 100 is stored as the
        // string "100".
        Assert.Equal(("now", "3.99", "[{\"itemId\":\"100\",\"amount\":7}]", "Coins x7"), (offer.SlotId, offer.PriceUsd, offer.RewardJson, offer.Title));
        // The disabled slot is still kept, in document order, and its item_id and item_count
        // spelling is stored in the same form as itemId and amount.
        Assert.Equal("[{\"itemId\":\"100\",\"amount\":6}]", catalog.Offers[1].RewardJson);
        // A product that no slot sells gives null, not an exception.
        Assert.Null(catalog.OfferFor("q", now));
    }
}
