/*
 * Follows a store catalog from file upload through preview to publication, and checks the result
 * from the game's side through the SDK. Publishing takes two form submissions: the first checks
 * the file and shows the changes, and only the second makes the revision current. ConsoleRig has
 * already published revision 1, which is what uploads are compared with and what must remain when
 * one is refused. The nested classes repeat the tests on each database provider.
 */
using HostServices.Data;

namespace HostServices.Tests;

/// <summary>Publishing a store catalog revision from the console, seen by the game's store catalog request.</summary>
public abstract class ConsoleStoreTests(DatabaseProvider provider) : ProviderTests(provider)
{
    public sealed class OnSqlite() : ConsoleStoreTests(DatabaseProvider.Sqlite);

    public sealed class OnPostgres() : ConsoleStoreTests(DatabaseProvider.Postgres);

    /// <summary>
    /// Gives each kind of change once against revision 1: coins_m is altered, coins_l is new and
    /// no_ads is left out. The angle brackets in a title check that it is shown as text and not
    /// read as markup.
    /// </summary>
    private const string REVISION_2 = """
        {"schemaVersion": 1, "revision": 2, "products": [
          {"slotId": "coins_m", "productId": "corvane.coins.800", "displayPriceUsd": "5.99", "rewards": [{"itemId": "coins", "amount": 900}], "ui": {"titleKey": "shop_coin_800"}},
          {"slotId": "coins_l", "productId": "corvane.coins.2000", "displayPriceUsd": "9.99", "rewards": [{"itemId": "coins", "amount": 2000}], "ui": {"title": "Coins <x2000>"}}]}
        """;

    [Fact]
    public async Task An_uploaded_revision_is_previewed_with_its_changes_then_published_and_the_games_store_serves_it()
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        await rig.SignInAsync();
        var file = Path.Combine(rig.Server.Folder, "revision-2.json");
        await File.WriteAllTextAsync(file, REVISION_2);

        await rig.OpenAsync("/store", "store");
        await rig.Page.SetInputFilesAsync("input[name=catalog]", file);
        var preview = await rig.SubmitAsync("button:has-text('Check and preview')");
        await rig.ScreenshotAsync("store-preview");

        Assert.Contains("Changes against revision 1", preview, StringComparison.Ordinal);
        // Each line is a table row with its cells joined by tabs. The new coins_m title says x900
        // although the product id still ends in 800, so it follows the reward amount.
        foreach (var change in new[] { "coins_m\tchanged\ttitle Coins x800 → Coins x900; price $4.99 → $5.99; rewards Coins × 800 → Coins × 900", "coins_l\tadded\tCoins <x2000>, $9.99, Coins × 2000", "no_ads\tremoved\tNo Ads, $2.99" })
        {
            Assert.Contains(change, preview, StringComparison.Ordinal);
        }
        // The preview alone must change nothing, so revision 1 is still current here.
        Assert.Equal(1, rig.Server.Server.Context.Catalogs.Current()!.Value.Revision);

        var published = await rig.SubmitAsync("button:has-text('Publish revision 2')");
        await rig.ScreenshotAsync("store-published");
        Assert.Contains("Revision 2 is published", published, StringComparison.Ordinal);
        using var sdk = new HostSdk.ServicesClient(rig.Server.Server.BaseUrl, rig.Server.Server.Pin, TimeSpan.FromSeconds(30), "corvane-tests");
        var catalog = await sdk.GetStoreCatalogAsync(CancellationToken.None);
        Assert.Equal(200, catalog.Status);
        Assert.Equal(2, catalog.Body.GetProperty("revision").GetInt32());
        var products = catalog.Body.GetProperty("data").GetProperty("products").EnumerateArray().Select(p => (p.GetProperty("slotId").GetString()!, p.GetProperty("displayPriceUsd").GetString()!)).ToList();
        // The products come back in the order of the uploaded file, and no_ads is no longer
        // served.
        Assert.Equal(new[] { ("coins_m", "5.99"), ("coins_l", "9.99") }, products);
        Assert.Single(rig.Audit(), e => e.Action == "catalog publish" && e.Detail.StartsWith("revision 2", StringComparison.Ordinal));
        // No console-catalog file may be left in the data folder after publishing. The test's own
        // upload is named differently, so it does not disturb this check.
        Assert.Empty(Directory.GetFiles(rig.Server.Folder, "console-catalog-*"));
    }

    /// <summary>What the command line refuses, the console refuses with the same reason, and the current revision stays.</summary>
    [Theory]
    [InlineData("""{"schemaVersion": 1, "revision": 1, "products": []}""", "Revision 1 is already published with other content; publish the edit as a revision higher than 1.")]
    [InlineData("""{"schemaVersion": 1, "revision": 3, "products": [{"slotId": "x", "productId": "corvane.x", "displayPriceUsd": "1.99", "rewards": [{"itemId": "999", "amount": 1}], "ui": {"title": "X"}}]}""", "The catalog is refused:")]
    [InlineData("not json", "The catalog is refused:")]
    public async Task A_refused_catalog_says_why_and_publishes_nothing(string catalog, string reason)
    {
        await using var rig = await ConsoleRig.StartAsync(Provider);
        await rig.SignInAsync();
        var file = Path.Combine(rig.Server.Folder, "upload.json");
        await File.WriteAllTextAsync(file, catalog);

        await rig.OpenAsync("/store");
        await rig.Page.SetInputFilesAsync("input[name=catalog]", file);
        var page = await rig.SubmitAsync("button:has-text('Check and preview')");
        // A catalog may be refused at the preview or only when published, and this covers both:
        // the second form is sent only if the preview offers it. The match is case-sensitive, so
        // the words "publish the edit as a revision" in a refusal do not trigger it.
        if (page.Contains("Publish revision", StringComparison.Ordinal)) page = await rig.SubmitAsync("button:has-text('Publish revision')");

        Assert.Contains(reason, page, StringComparison.Ordinal);
        // Whichever step refused the catalog, revision 1 must still be current and the audit trail
        // must hold no publication.
        Assert.Equal(1, rig.Server.Server.Context.Catalogs.Current()!.Value.Revision);
        Assert.DoesNotContain(rig.Audit(), e => e.Action == "catalog publish");
    }
}
