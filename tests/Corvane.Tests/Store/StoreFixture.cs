using System.Text.Json.Nodes;
using NuvaroSDK.Host;

namespace Corvane.Tests.Store;

/// <summary>
/// Store catalogs for tests: the shipped reward and fallback catalogs, remote data objects of a few coin products
/// built from JSON text, and the SDK's answer around them.
/// </summary>
internal static class StoreFixture
{
    public const string AppId = "app-1";
    public const string Environment = "https://services.example";
    public const long Now = 1_750_000_000_000;

    public static string StreamingConfig(string name) =>
        Path.Combine(Path.GetDirectoryName(Content.ContentTests.RepositoryContent())!, "src", "Corvane.Desktop", "StreamingAssets", "config", name);

    public static RewardCatalog Rewards()
    {
        var rewards = RewardCatalog.Load(File.ReadAllText(StreamingConfig("reward_catalog.json")));
        Assert.True(rewards.IsValid, rewards.Error);
        return rewards;
    }

    public static bool AnyIcon(string key) => key.Length == 0 || key == "icon_coin";

    public static StoreCatalog Fallback(RewardCatalog rewards)
    {
        var fallback = StoreCatalogParser.ParseLocalFallback(File.ReadAllText(StreamingConfig("store_fallback.json")), Now, AnyIcon, rewards, out var error);
        Assert.True(fallback is { IsValid: true }, error);
        return fallback!;
    }

    /// <summary>A coin product's JSON; <paramref name="itemId"/> may name an item the catalog lacks.</summary>
    public static string Product(string slot, int amount, string price = "0.99", string itemId = "100") =>
        "{\"slotId\":\"" + slot + "\",\"productId\":\"corvane.coins." + slot + "\",\"displayPriceUsd\":\"" + price +
        "\",\"rewards\":[{\"itemId\":\"" + itemId + "\",\"amount\":" + amount + "}]}";

    public static JsonObject Data(int revision, params string[] products) =>
        HostJson.ParseObject("{\"schemaVersion\":1,\"revision\":" + revision + ",\"products\":[" + string.Join(",", products) + "]}", "test");

    public static StoreCatalog Remote(RewardCatalog rewards, JsonObject data)
    {
        var catalog = StoreCatalogParser.ParseData(data, requireRevision: true, Now, AnyIcon, rewards, StoreCatalogSource.Remote, out _);
        return catalog;
    }

    /// <summary>The SDK's successful answer with a data object.</summary>
    public static string Ok(JsonObject data) =>
        "{\"httpStatus\":200,\"code\":0,\"message\":\"ok\",\"data\":" + HostJson.Serialize(data, indented: false) + ",\"error_code\":\"\"}";

    /// <summary>The SDK's failed answer.</summary>
    public static string Failed(string errorCode, int httpStatus = 0) =>
        "{\"httpStatus\":" + httpStatus + ",\"code\":-1,\"message\":\"failed\",\"data\":{},\"error_code\":\"" + errorCode + "\"}";
}
