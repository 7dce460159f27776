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

    private static bool skinEventsHooked;

    public static HostConfig? Config { get; private set; }

    public static RewardCatalog? Rewards { get; private set; }

    public static ProductGrantCatalog? Products { get; private set; }

    public static StoreCatalog? StoreFallback { get; private set; }

    public static RewardGrantService? GrantService { get; private set; }

    public static bool IsConfigured => Config != null;

    /// <summary>Keeps the loaded values and builds the grant service on them; hooks the skin events.</summary>
    public static void Configure(HostConfig config, RewardCatalog rewards, ProductGrantCatalog products, StoreCatalog? fallback)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(products);
        Config = config;
        Rewards = rewards;
        Products = products;
        StoreFallback = fallback;
        GrantService = new RewardGrantService(rewards, products, new HostRewardSink(), new HostSaveCommitter(), HostAccountData.Get, CloudGate.RequestBusinessSave);
        HookSkinEvents();
    }

    /// <summary>Forgets the loaded values; the skin hooks stay (the skin controller's own reset drops them).</summary>
    public static void Reset()
    {
        Config = null;
        Rewards = null;
        Products = null;
        StoreFallback = null;
        GrantService = null;
    }

    /// <summary>The cold restart: the loaded values, and the note that the skin events are hooked.</summary>
    public static void ResetForColdStart()
    {
        Reset();
        skinEventsHooked = false;
    }

    private static void HookSkinEvents()
    {
        // The skin controller's cold-start reset forgets its subscribers, so the hooks are made again on every
        // configure; removing first keeps one subscription however often this runs.
        SkinController.SkinSelected -= OnSkinSelected;
        SkinController.SkinSelected += OnSkinSelected;
        SkinController.SkinUnlocked -= OnSkinUnlocked;
        SkinController.SkinUnlocked += OnSkinUnlocked;
        skinEventsHooked = true;
    }

    /// <summary>True once the skin events lead to cloud marks.</summary>
    public static bool SkinEventsHooked => skinEventsHooked;

    private static void OnSkinSelected(ISkinData skin) => HostCloudMarks.Business(SKIN_SELECTED_REASON);

    private static void OnSkinUnlocked(ISkinData skin) => HostCloudMarks.Business(SKIN_UNLOCKED_REASON);
}
