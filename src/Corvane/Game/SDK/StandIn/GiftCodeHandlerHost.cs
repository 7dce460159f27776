using Ludix.Core;

namespace NuvaroSDK.Host;

/// <summary>
/// Stand-in for the gift-code host until the gift-code issue brings it: the persistent object
/// "NuvaroSdkGiftCodeHandler" that the bootstrap creates and configures and the router hands redeem events to. It
/// keeps the last state it heard and counts results; nothing is granted yet.
/// </summary>
public sealed class GiftCodeHandlerHost : Component
{
    public const string OBJECT_NAME = "NuvaroSdkGiftCodeHandler";

    private static GiftCodeHandlerHost? instance;

    public static GiftCodeHandlerHost? Instance => instance is { IsDestroyed: false } ? instance : null;

    public RewardCatalog? Rewards { get; private set; }

    public bool BootstrapReady { get; private set; }

    public string? LastState { get; private set; }

    public int ResultsReceived { get; private set; }

    public static GiftCodeHandlerHost EnsureExists()
    {
        var existing = Instance;
        if (existing != null) return existing;
        var host = new GameObject(OBJECT_NAME);
        GameObject.DontDestroyOnLoad(host);
        instance = host.AddComponent<GiftCodeHandlerHost>();
        return instance;
    }

    public void Initialize(RewardCatalog rewards)
    {
        Rewards = rewards;
        BootstrapReady = false;
    }

    public void OnBootstrapReady() => BootstrapReady = true;

    public void OnStateChanged(string? state) => LastState = state;

    public void OnResult(string payloadJson) => ResultsReceived++;

    public void Shutdown()
    {
        BootstrapReady = false;
        Rewards = null;
    }

    public static void ResetForColdStart() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
