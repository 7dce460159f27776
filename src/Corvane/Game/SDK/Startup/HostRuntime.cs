using Corvane.Modules.Skins;

namespace NuvaroSDK.Host;

/// <summary>
/// What the bootstrap loaded for the running game (a <see cref="HostLoadout"/> of its online runtime): the host configuration, the reward and product catalogs, the
/// local store fallback and the grant service built on them. It also turns skin changes into cloud marks.
/// </summary>
public static class HostRuntime
{
    public const string SKIN_SELECTED_REASON = "skin_selected";
    public const string SKIN_UNLOCKED_REASON = "entitlement_granted";

    private static OnlineRuntime? Made => OnlineRuntime.Peek();

    private static HostLoadout? Loaded => Made?.Loaded;

    public static HostConfig? Config => Loaded?.Config;

    public static RewardCatalog? Rewards => Loaded?.Rewards;

    public static ProductGrantCatalog? Products => Loaded?.Products;

    public static StoreCatalog? StoreFallback => Loaded?.StoreFallback;

    public static RewardGrantService? GrantService => Loaded?.GrantService;

    public static bool IsConfigured => Config != null;

    /// <summary>Keeps the loaded values and builds the grant service on them; hooks the skin events.</summary>
    public static void Configure(HostConfig config, RewardCatalog rewards, ProductGrantCatalog products, StoreCatalog? fallback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(products);
        var online = OnlineRuntime.Current;
        var grants = new RewardGrantService(rewards, products, new HostRewardSink(), new HostSaveCommitter(), HostAccountData.Get, CloudGate.RequestBusinessSave);
        online.Loaded = new HostLoadout(config, rewards, products, fallback, grants);
        HookSkinEvents(online);
    }

    /// <summary>Forgets the loaded values; the skin hooks stay (the skin controller's own reset drops them).</summary>
    public static void Reset()
    {
        if (Made is { } online) online.Loaded = null;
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
