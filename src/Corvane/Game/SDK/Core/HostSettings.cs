using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>The host layer's fixed settings, its file locations and the number of the current bootstrap attempt.</summary>
public static class HostSettings
{
    public const string SdkConfigRelativePath = "config/nvsdk_direct_config.json";
    public const string RewardCatalogRelativePath = "config/reward_catalog.json";
    public const string ProductRewardsRelativePath = "config/product_rewards.json";
    public const string StoreFallbackRelativePath = "config/store_fallback.json";
    public const float ConfigLoadTimeoutSeconds = 30f;
    public const float AuxConfigLoadTimeoutSeconds = 15f;
    public const int MainThreadDispatchTimeoutMs = NuvaroSDK.LudixMainThreadDispatcher.MainThreadDispatchTimeoutMs;
    public const int StoreCacheFreshSeconds = 300;
    public const int RedeemTimeoutSeconds = 60;
    public const int MaxRedeemCodeUtf16Length = 128;
    public const string CloudQueueFileName = "nvsdk_host/cloud_queue.json";
    public const string StoreCacheRootName = "nvsdk_host/store";

    // Only ever grows, also across an in-process restart: late work of an earlier attempt must never match a later one.
    private static int sessionGeneration;

    /// <summary>
    /// Whether the host SDK is present. The desktop build counts as a device build (our own host SDK runs there); tests
    /// that start the game without any host SDK turn it off.
    /// </summary>
    public static bool IsAndroidRuntime { get; set; } = true;

    /// <summary>The number of the current bootstrap attempt; 0 before the first.</summary>
    public static int SessionGeneration => sessionGeneration;

    /// <summary>Starts a new attempt number; the first call answers 1.</summary>
    public static int NextSessionGeneration() => ++sessionGeneration;

    /// <summary>A file in the read-only streaming-assets folder, the path written with "/".</summary>
    public static string StreamingPath(string relativePath) => Path.Combine(Application.StreamingAssetsPath, Native(relativePath));

    /// <summary>A file in the writable persistent data folder, the path written with "/".</summary>
    public static string PersistentPath(string relativePath) => Path.Combine(Application.PersistentDataPath, Native(relativePath));

    private static string Native(string relativePath) => (relativePath ?? string.Empty).Replace('/', Path.DirectorySeparatorChar);
}
