/*
 * Publishes a one-product catalog directly into a running server's context, with the revision and
 * coin amount chosen by the test.
 */
using HostServices;
using HostServices.Store;

namespace HostSdk.Tests;

/// <summary>Store catalogs published straight into a test server.</summary>
public static class StoreCatalogs
{
    public static void Publish(HostServer server, int revision, int coins = 800)
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal.
        var document = StoreCatalogDocument.Parse($$$"""
            {"schemaVersion":1,"revision":{{{revision}}},"products":[
              {"slotId":"coins_m","productId":"corvane.coins.800","displayPriceUsd":"4.99","rewards":[{"itemId":"100","amount":{{{coins}}}}],"ui":{"title":"Coins x{{{coins}}}"}}]}
            """, null, out var error);
        Assert.True(document != null, error);
        server.Context.Catalogs.Publish(document);
    }
}
