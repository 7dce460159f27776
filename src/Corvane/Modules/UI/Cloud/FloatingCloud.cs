using Corvane.Callbacks;
using Corvane.Modules.Pooling;
using Corvane.Modules.Session;
using Ludix.Core;
using Ludix.UI;

namespace Corvane.Modules.UI.Cloud;

/// <summary>
/// The coin cloud: a burst of icons that spreads from a point and flies into a counter, pulsing it at each arrival.
/// Cases are registered per scene by the page controller; every animation runs on real time.
/// </summary>
[Serializable]
public sealed class FloatingCloud
{
    /// <summary>
    /// Durations are in seconds. The fade ends well before the shortest spread, and an icon lands
    /// roughly 1.2 to 1.4 seconds after the spawn: 0.6 to 0.8 spreading, 0.1 waiting, 0.5 flying.
    /// </summary>
    public const float FADE_IN_TIME = 0.2f;
    public const float SPREAD_MIN_TIME = 0.6f;
    public const float SPREAD_MAX_TIME = 0.8f;
    public const float FLY_DELAY = 0.1f;
    public const float FLY_TIME = 0.5f;
    public const float ARRIVED_SCALE = 0.3f;

    /// <summary>The cases this scene configures.</summary>
    public List<FloatingCloudCase> floatingCloudCases = new();

    public static int ActiveCloudCount => Found?.ActiveCloudCount ?? 0;

    private static CoinClouds Clouds => GameSession.Current.Get<CoinClouds>();

    // Reading and clearing never begin a run: a page controller destroyed after the cold start finds nothing to clear.
    private static CoinClouds? Found => GameSession.FindCurrent<CoinClouds>();

    /// <summary>Registers the configured cases; their elements fly under the scene's page controller.</summary>
    public void Init(Transform? elementsParent = null)
    {
        var clouds = Clouds;
        clouds.Container = elementsParent ?? UIController.Instance?.Transform;
        for (var i = 0; i < floatingCloudCases.Count; i++) RegisterCase(floatingCloudCases[i]);
    }

    /// <summary>Registers a case built in code.</summary>
    public static void RegisterCase(FloatingCloudSettings settings) => RegisterCase(settings.ToCase());

    public static void RegisterCase(FloatingCloudCase cloudCase)
    {
        ArgumentNullException.ThrowIfNull(cloudCase);
        Clouds.RegisterCase(cloudCase);
    }

    public static bool HasCase(string key) => Found?.HasCase(PoolManager.NameHash(key)) ?? false;

    /// <summary>Flies <paramref name="elementsAmount"/> icons of the case from one rectangle into the target; the callback runs at the first arrival.</summary>
    public static void SpawnCurrency(string key, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, string? text, SimpleCallback? onCurrencyHittedTarget) =>
        SpawnCurrency(PoolManager.NameHash(key), rectTransform, targetTransform, elementsAmount, text, onCurrencyHittedTarget);

    public static void SpawnCurrency(int hash, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, string? text, SimpleCallback? onCurrencyHittedTarget)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        ArgumentNullException.ThrowIfNull(targetTransform);
        Clouds.Spawn(hash, rectTransform, targetTransform, elementsAmount, onCurrencyHittedTarget);
    }

    /// <summary>Stops every cloud, returns its elements and forgets the cases (the controller's object is going).</summary>
    public static void Clear() => Found?.Clear();

    public static void ResetForColdStart() => GameSession.ForgetCurrent<CoinClouds>();
}
