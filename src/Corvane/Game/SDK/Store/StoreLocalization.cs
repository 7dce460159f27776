namespace NuvaroSDK.Host;

/// <summary>The store's title and tag texts by key (English only).</summary>
public static class StoreLocalization
{
    private static readonly Dictionary<string, string> texts = new(StringComparer.Ordinal)
    {
        ["shop_coin_150"] = "Coins x150",
        ["shop_coin_800"] = "Coins x800",
        ["shop_coin_1680"] = "Coins x1680",
        ["shop_coin_2560"] = "Coins x2560",
        ["shop_coin_3840"] = "Coins x3840",
        ["shop_coin_6400"] = "Coins x6400",
        ["shop_coin_12800"] = "Coins x12800",
        ["shop_coin_25600"] = "Coins x25600",
        ["shop_coin_51200"] = "Coins x51200",
        ["shop_tag_popular"] = "Popular",
        ["shop_tag_best_value"] = "Best Value",
    };

    /// <summary>The text of a key; none for an empty or unknown key.</summary>
    public static string? Get(string? key) => !string.IsNullOrEmpty(key) && texts.TryGetValue(key, out var text) ? text : null;
}
