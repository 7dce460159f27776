using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the store catalog service until the store issue brings it: the persistent object "NuvaroSdkStoreHost"
/// that the bootstrap creates, configures and tells when the SDK is ready. It keeps what it was given and does
/// nothing more; no catalog is requested yet.
/// </summary>
public sealed class StoreCatalogService : Component
{
    public const string OBJECT_NAME = "NuvaroSdkStoreHost";

    private static StoreCatalogService? instance;

    public static StoreCatalogService? Instance => instance is { IsDestroyed: false } ? instance : null;

    public HostConfig? Config { get; private set; }

    public RewardCatalog? Rewards { get; private set; }

    public StoreCatalog? Fallback { get; private set; }

    public bool BootstrapReady { get; private set; }

    public static StoreCatalogService EnsureExists()
    {
        var existing = Instance;
        if (existing != null) return existing;
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        instance = host.AddComponent<StoreCatalogService>();
        return instance;
    }

    public void Initialize(HostConfig config, RewardCatalog rewards, StoreCatalog? fallback)
    {
        Config = config;
        Rewards = rewards;
        Fallback = fallback;
        BootstrapReady = false;
    }

    public void OnBootstrapReady() => BootstrapReady = true;

    public void Shutdown()
    {
        BootstrapReady = false;
        Config = null;
        Rewards = null;
        Fallback = null;
    }

    public static void ResetForColdStart() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
