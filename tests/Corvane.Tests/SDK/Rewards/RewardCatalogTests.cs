/*
 * Checks how reward and product catalogs load from JSON, which error they report, and how ids,
 * aliases and amounts resolve. The inputs are text edits of small valid templates: Item changes
 * the Coins entry, Product swaps one member of a product, and Catalog wraps entries in the root
 * object. Each failure case therefore differs from valid JSON in one place, which ties the
 * expected message to that change. A product catalog is loaded against a reward catalog, so the
 * rewards always come first.
 */
using NuvaroSDK.Host;

namespace Corvane.Tests.SDK;

public sealed class RewardCatalogTests
{
    /// <summary>
    /// The alias list mixes a usable alias with a number and a blank string. Loading tolerates the
    /// last two and keeps only Coins, which the lookup test asserts.
    /// </summary>
    private const string Coins = "{\"itemId\":\"100\",\"type\":\"currency\",\"name\":\"Coins\",\"grantKind\":\"coins\",\"amountMode\":\"add\",\"amountUnit\":\"coin\",\"display\":true,\"permission\":true,\"aliases\":[\"Coins\",5,\" \"]}";
    private const string NoAds = "{\"itemId\":\"300\",\"type\":\"e\",\"name\":\"No Ads\",\"grantKind\":\"no_ads\",\"amountMode\":\"exact_one\",\"amountUnit\":\"u\",\"display\":true,\"permission\":false}";

    private static string Catalog(params string[] items) => "{\"schemaVersion\":1,\"items\":[" + string.Join(",", items) + "]}";

    /// <summary>
    /// String.Replace changes every match and returns the text unchanged when there is none, so the
    /// searched text must be unique in Coins. That is why some cases search for more than one
    /// value: "Coins",5 hits the alias list but not the name, and "coins","amountMode hits only the
    /// grant kind.
    /// </summary>
    private static string Item(string replace, string with) => Coins.Replace(replace, with, StringComparison.Ordinal);

    /// <summary>
    /// Each row pairs a catalog with its exact error text. The version must be the integer 1: 1.0
    /// and "1" are refused, and 4294967297, which is 2^32 + 1 and would wrap to 1 in 32 bits,
    /// reports an overflow. A missing name gives the same error as a wrong type, and an explicit
    /// null for an optional member is refused too. Item positions count from 0, so the bare 7 after
    /// Coins is item 1. The duplicate id row renames the alias to x, so only the id can clash.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "", "reward_catalog: empty JSON" },
        { "{\"schemaVersion\":1.0,\"items\":[]}", "reward_catalog.schemaVersion must be 1" },
        { "{\"schemaVersion\":\"1\",\"items\":[]}", "reward_catalog.schemaVersion must be 1" },
        { "{\"schemaVersion\":4294967297,\"items\":[]}", "reward catalog validation failed: OverflowException" },
        { "{\"schemaVersion\":1,\"items\":{}}", "reward_catalog.items must be an array" },
        { Catalog(Coins, "7"), "reward_catalog item 1 is not an object" },
        { Catalog(Item("\"name\":\"Coins\",", "")), "name must be a string" },
        { Catalog(Item("\"display\":true", "\"display\":1")), "display must be a boolean" },
        { Catalog(Item("\"display\":true", "\"display\":true,\"enabled\":null")), "enabled must be a boolean" },
        { Catalog(Item("\"display\":true", "\"display\":true,\"skinId\":null")), "skinId must be a string" },
        { Catalog(Item("\"100\"", "\"1a\"")), "reward_catalog itemId must be a decimal string: 1a" },
        { Catalog(Item("\"100\"", "\"\"")), "itemId must not be empty" },
        { Catalog(Coins, Item("\"Coins\",5", "\"x\"")), "duplicate reward itemId: 100" },
        { Catalog(Item("\"coins\",\"amountMode", "\"gems\",\"amountMode")), "unknown reward grantKind: gems" },
        { Catalog(Item("\"add\"", "\"double\"")), "unknown reward amountMode: double" },
        { Catalog(Item("\"coins\",\"amountMode", "\"skin_unlock\",\"amountMode")), "skin reward requires skinId: 100" },
        { Catalog(Item("\"Coins\",5", "\"100\"")), "itemId collides with an alias: 100" },
        { Catalog(Coins, NoAds.Replace("\"permission\":false", "\"permission\":false,\"aliases\":[\"COINS\"]", StringComparison.Ordinal)), "duplicate reward alias: COINS" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_invalid_reward_catalog_names_its_first_failure(string json, string message)
    {
        // Load reports bad input through IsValid and Error rather than by throwing, even where the
        // message names an exception.
        var catalog = RewardCatalog.Load(json);

        Assert.False(catalog.IsValid);
        Assert.Equal(message, catalog.Error);
    }

    [Fact]
    public void Lookups_match_ids_exactly_and_aliases_in_any_case()
    {
        // The third item is a copy of Coins with id 0100. Its alias list is emptied because
        // repeating the alias Coins would make the whole catalog invalid.
        var catalog = RewardCatalog.Load(Catalog(Coins, NoAds, Item("\"100\"", "\"0100\"").Replace("\"Coins\",5,\" \"", "", StringComparison.Ordinal)));
        Assert.True(catalog.IsValid, catalog.Error);

        Assert.True(catalog.TryResolve("coins", out var coins));
        Assert.True(catalog.TryResolve("COINS", out var same));
        Assert.Same(coins, same);
        Assert.Equal(["Coins"], coins.Aliases);
        // Ids are compared as text, not as numbers, so 0100 and 100 are two different items.
        Assert.True(catalog.TryResolve("0100", out var padded));
        Assert.NotSame(coins, padded);
        // The blank alias in the template was dropped while loading, so a blank lookup finds
        // nothing.
        Assert.False(catalog.TryResolve(" ", out _));
        Assert.Empty(RewardCatalog.Load("{\"schemaVersion\":1,\"items\":[]}").Items);
    }

    [Fact]
    public void Amounts_are_checked_in_order_and_summaries_name_the_items()
    {
        var catalog = RewardCatalog.Load(Catalog(Coins, NoAds));
        catalog.TryResolve("300", out var noAds);
        catalog.TryResolve("100", out var coins);

        Assert.False(catalog.TryValidateAmount(noAds, 2, out var error));
        Assert.Equal("amount must be exactly 1 for 300", error);
        Assert.True(catalog.TryValidateAmount(noAds, 1, out _));
        Assert.False(catalog.TryValidateAmount(coins, 0, out error));
        Assert.Equal("amount must be a positive integer", error);
        // A null item, as a failed lookup leaves behind, is answered with an error rather than an
        // exception.
        Assert.False(catalog.TryValidateAmount(null, 1, out error));
        Assert.Equal("unknown itemId", error);

        // Item 999 is not in the catalog, so the summary falls back to its id where a name would
        // stand.
        RewardEntry?[] rewards = [new("100", 500), new("999", 3)];
        Assert.Equal("Coins x500, 999 x3", catalog.Summary(rewards));
        Assert.Equal("Coins +500, 999 +3", catalog.Summary(rewards, signedAmount: true));
    }

    /// <summary>
    /// Each row replaces one member of the valid product. Failures inside baseRewards carry the
    /// prefix product_rewards and the product id, while wrong member types are reported by member
    /// name alone. An amount of 1.0 is refused although its value is whole, and the limit of
    /// exactly 1 for item 300 applies to products as well.
    /// </summary>
    [Theory]
    [InlineData("\"priceUsd\":\"0.00\"", "invalid priceUsd: p.one")]
    [InlineData("\"priceUsd\":\"1.9\"", "invalid priceUsd: p.one")]
    [InlineData("\"priceUsd\":1.99", "priceUsd must be a string")]
    [InlineData("\"productId\":\"P.one\"", "invalid productId: P.one")]
    [InlineData("\"baseRewards\":[{\"itemId\":\"100\",\"amount\":1.0}]", "product_rewards p.one: amount must be an integer")]
    [InlineData("\"baseRewards\":[{\"itemId\":100,\"amount\":1}]", "product_rewards p.one: itemId must be a string")]
    [InlineData("\"baseRewards\":[{\"itemId\":\"777\",\"amount\":1}]", "product_rewards p.one: unknown itemId 777")]
    [InlineData("\"baseRewards\":[{\"itemId\":\"300\",\"amount\":2}]", "product_rewards p.one: amount must be exactly 1 for 300")]
    [InlineData("\"baseRewards\":[5]", "product_rewards p.one: reward entry is not an object")]
    [InlineData("\"enabled\":\"yes\"", "enabled must be a boolean")]
    public void An_invalid_product_names_its_first_failure(string change, string message)
    {
        var rewards = RewardCatalog.Load(Catalog(Coins, NoAds));
        var product = Product(change);

        var catalog = ProductGrantCatalog.Load("{\"schemaVersion\":1,\"products\":[" + product + "]}", rewards);

        Assert.Equal(message, catalog.Error);
    }

    [Fact]
    public void Products_resolve_aliases_to_canonical_ids_and_a_product_without_rewards_has_no_shipping_rule()
    {
        var rewards = RewardCatalog.Load(Catalog(Coins, NoAds));
        // The first product names the same item once by alias and once by id. The second becomes
        // p.two and loses its rewards through a text replacement that must match the template in
        // Product exactly; if the two drift apart, p.two keeps its rewards and the test fails.
        var json = "{\"schemaVersion\":1,\"products\":[" + Product("\"baseRewards\":[{\"itemId\":\"coins\",\"amount\":5},{\"itemId\":\"100\",\"amount\":5}]") +
                   "," + Product("\"productId\":\"p.two\"").Replace(",\"baseRewards\":[{\"itemId\":\"100\",\"amount\":150}]", "", StringComparison.Ordinal) + "]}";

        var catalog = ProductGrantCatalog.Load(json, rewards);

        Assert.True(catalog.IsValid, catalog.Error);
        Assert.True(catalog.TryGetBaseRewards("p.one", out var granted, out _));
        // Both entries come back under id 100 and stay separate, giving 5 and 5 rather than one
        // entry of 10.
        Assert.Equal([("100", 5), ("100", 5)], granted.Select(r => (r.ItemId, r.Amount)));
        // The returned entry is changed on purpose. The second read must still give 5, so callers
        // cannot alter the catalog through the list they receive.
        granted[0].Amount = 999;
        Assert.True(catalog.TryGetBaseRewards("p.one", out var again, out _));
        Assert.Equal(5, again[0].Amount);
        // A known product without rewards and an unknown product both return false; only the error
        // tells them apart.
        Assert.False(catalog.TryGetBaseRewards("p.two", out _, out var error));
        Assert.Equal("product has no shipping rule", error);
        Assert.False(catalog.TryGetBaseRewards("p.three", out _, out error));
        Assert.Equal("unknown productId", error);
        Assert.Equal("consumable", catalog.GetStaticKind("p.two"));
        Assert.Null(catalog.GetStaticKind("p.three"));
        Assert.Equal("duplicate productId: p.one", ProductGrantCatalog.Load(json.Replace("p.two", "p.one", StringComparison.Ordinal), rewards).Error);
        // Blank product text counts as a valid catalog, whereas the reward catalog refuses empty
        // text.
        Assert.True(ProductGrantCatalog.Load(" ", rewards).IsValid);
    }

    [Fact]
    public void The_shipped_catalogs_are_valid_together()
    {
        // The files are read from the test's output folder, so they must be copied there by the
        // build. Loading the products against these rewards also proves that every reward they
        // name exists.
        var folder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "config");
        var rewards = RewardCatalog.Load(File.ReadAllText(Path.Combine(folder, "reward_catalog.json")));
        var products = ProductGrantCatalog.Load(File.ReadAllText(Path.Combine(folder, "product_rewards.json")), rewards);

        Assert.True(rewards.IsValid, rewards.Error);
        Assert.True(products.IsValid, products.Error);
        Assert.Contains(products.CurrentProducts, p => p.ProductId == "corvane.no_ads");
    }

    /// <summary>
    /// Replaces one member of the template and leaves the rest as it is. The change must start with
    /// a member name that the template contains, because the key up to the first colon is used to
    /// find the old value.
    /// </summary>
    private static string Product(string change)
    {
        const string product = "{\"productId\":\"p.one\",\"priceUsd\":\"0.99\",\"enabled\":true,\"sold\":true,\"baseRewards\":[{\"itemId\":\"100\",\"amount\":150}]}";
        var key = change[..(change.IndexOf(':') + 1)];
        var start = product.IndexOf(key, StringComparison.Ordinal);
        // Finds where the old value ends. An unquoted value such as true stops at the next comma
        // or brace. The baseRewards value holds commas and braces of its own, but it is the last
        // member, so everything up to the closing brace is replaced.
        var end = key == "\"baseRewards\":" ? product.Length - 1 : product.IndexOfAny([',', '}'], start + key.Length + (product[start + key.Length] == '"' ? 1 : 0));
        // A quoted value ends after its closing quote. For priceUsd the whole "0.99" goes, so the
        // change may put a string or a bare 1.99 in its place.
        if (key != "\"baseRewards\":" && product[start + key.Length] == '"') end = product.IndexOf('"', start + key.Length + 1) + 1;
        return product[..start] + change + product[end..];
    }
}
