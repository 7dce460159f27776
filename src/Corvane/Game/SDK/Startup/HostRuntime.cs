using Corvane.Modules.Skins;

namespace NuvaroSDK.Host;

/// <summary>
/// What the bootstrap loaded for the running process: the host configuration, the reward and product catalogs, the
/// local store fallback and the grant service built on them. It also turns skin changes into cloud marks.
/// </summary>
public static class HostRuntime
{
    public const string SKIN_SELECTED_REASON = "skin_selected";
    public const string SKIN_UNLOCKED_REASON = "entitlement_granted";

    private static OnlineRuntime? Made => OnlineRuntime.Peek();

    public static HostConfig? Config => Made?.Config;

    public static RewardCatalog? Rewards => Made?.Rewards;

    public static ProductGrantCatalog? Products => Made?.Products;

    public static StoreCatalog? StoreFallback => Made?.StoreFallback;

    public static RewardGrantService? GrantService => Made?.GrantService;

    public static bool IsConfigured => Config != null;

    /// <summary>Keeps the loaded values and builds the grant service on them; hooks the skin events.</summary>
    public static void Configure(HostConfig config, RewardCatalog rewards, ProductGrantCatalog products, StoreCatalog? fallback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(products);
        var online = OnlineRuntime.Current;
        online.Config = config;
        online.Rewards = rewards;
        online.Products = products;
        online.StoreFallback = fallback;
        online.GrantService = new RewardGrantService(rewards, products, new HostRewardSink(), new HostSaveCommitter(), HostAccountData.Get, CloudGate.RequestBusinessSave);
        HookSkinEvents(online);
    }

    /// <summary>Forgets the loaded values; the skin hooks stay (the skin controller's own reset drops them).</summary>
    public static void Reset()
    {
        var online = Made;
        if (online == null) return;
        online.Config = null;
        online.Rewards = null;
        online.Products = null;
        online.StoreFallback = null;
        online.GrantService = null;
    }

    /// <summary>The cold restart: the loaded values, and the note that the skin events are hooked.</summary>
    public static void ResetForColdStart()
    {
        Reset();
        if (Made is { } online) online.SkinEventsHooked = false;
    }

    private static void HookSkinEvents(OnlineRuntime online)
    {
        // The skin controller's cold-start reset forgets its subscribers, so the hooks are made again on every
        // configure; removing first keeps one subscription however often this runs.
        SkinController.SkinSelected -= OnSkinSelected;
        SkinController.SkinSelected += OnSkinSelected;
        SkinController.SkinUnlocked -= OnSkinUnlocked;
        SkinController.SkinUnlocked += OnSkinUnlocked;
        online.SkinEventsHooked = true;
    }

    /// <summary>True once the skin events lead to cloud marks.</summary>
    public static bool SkinEventsHooked => Made?.SkinEventsHooked ?? false;

    private static void OnSkinSelected(ISkinData skin) => HostCloudMarks.Business(SKIN_SELECTED_REASON);

    private static void OnSkinUnlocked(ISkinData skin) => HostCloudMarks.Business(SKIN_UNLOCKED_REASON);
}
