/*
 * Builds a reward catalog from JSON text assembled in code and hands it to the grant tests. Create
 * joins the strings that Item makes and asserts that the loaded catalog is valid, so a broken
 * entry fails here with the catalog's own error instead of in a later assertion.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

/// <summary>A small reward catalog with one item of every grant kind, a disabled item and a skin the game lacks.</summary>
internal static class GrantCatalog
{
    public static RewardCatalog Create()
    {
        var catalog = RewardCatalog.Load("{\"schemaVersion\":1,\"items\":["
            + Item("100", "Coins", "coins", "add", "\"aliases\":[\"coin\",\"gold\"]") + ","
            + Item("200", "Extra Life", "extra_lives", "add") + ","
            + Item("201", "Max Lives", "max_lives_add", "add") + ","
            + Item("202", "Infinite Lives", "infinite_lives_seconds", "add") + ","
            + Item("300", "No Ads", "no_ads", "exact_one") + ","
            + Item("400", "Starter Pack", "legacy_starter_pack", "add") + ","
            + Item("500", "Lost Skin", "skin_unlock", "exact_one", "\"skinId\":\"no_such_skin\"") + ","
            + Item("600", "Old Gems", "coins", "add", "\"enabled\":false")
            + "]}");
        Assert.True(catalog.IsValid, catalog.Error);
        return catalog;
    }

    /// <summary>
    /// The extra text is pasted as raw JSON members behind a comma, so it must be complete name and
    /// value pairs without a leading comma. Nothing is escaped, so a quote inside an argument would
    /// break the JSON.
    /// </summary>
    private static string Item(string id, string name, string kind, string mode, string? extra = null) =>
        "{\"itemId\":\"" + id + "\",\"type\":\"t\",\"name\":\"" + name + "\",\"grantKind\":\"" + kind + "\",\"amountMode\":\"" + mode
        + "\",\"amountUnit\":\"u\",\"display\":true,\"permission\":true" + (extra == null ? "" : "," + extra) + "}";
}
