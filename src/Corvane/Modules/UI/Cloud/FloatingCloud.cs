/*
 * Turns a reward into icons that burst out of one rectangle and fly to another, using pooled
 * elements and chained tweens. Cases are registered first, through Init or RegisterCase, into a
 * static table keyed by name hash; SpawnCurrency looks a case up there and hands the work to a
 * CloudAnimation. Each animation counts its icons: Play launches them, the end of a spread tween
 * leads to Fly, and the end of the flight leads to Arrive, which finishes the cloud at zero. The
 * table, running clouds and parent are static, so Clear must run before another scene sets up its
 * own.
 */
using System.Numerics;
using Corvane.Callbacks;
using Corvane.Modules.Audio;
using Corvane.Modules.Pooling;
using Corvane.Modules.Tweening;
using Corvane.Modules.Tweening.Easing;
using Corvane.Modules.Tweening.Extensions;
using Ludix.Core;
using Ludix.Diagnostics;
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

    private static readonly Dictionary<int, FloatingCloudCase> floatingCloudLink = new();
    private static readonly List<CloudAnimation> activeClouds = new();
    private static Transform? container;

    public static int ActiveCloudCount => activeClouds.Count;

    /// <summary>Registers the configured cases; their elements fly under the scene's page controller.</summary>
    public void Init(Transform? elementsParent = null)
    {
        // Set before the loop because RegisterCase passes the container to each pool it builds.
        container = elementsParent ?? UIController.Instance?.Transform;
        for (var i = 0; i < floatingCloudCases.Count; i++) RegisterCase(floatingCloudCases[i]);
    }

    /// <summary>Registers a case built in code.</summary>
    public static void RegisterCase(FloatingCloudSettings settings) => RegisterCase(settings.ToCase());

    public static void RegisterCase(FloatingCloudCase cloudCase)
    {
        ArgumentNullException.ThrowIfNull(cloudCase);
        var hash = PoolManager.NameHash(cloudCase.name);
        // The first case under a name wins; a duplicate is logged and dropped before a pool is
        // built for it.
        if (floatingCloudLink.ContainsKey(hash))
        {
            Log.Error("Cloud " + cloudCase.name + " already registered!");
            return;
        }
        var pool = new Pool("Cloud " + cloudCase.name, cloudCase.template, container);
        // A pool that fails to initialise leaves the case out of the table, so the same name can
        // be registered again later.
        if (!pool.Init()) return;
        cloudCase.Pool = pool;
        floatingCloudLink.Add(hash, cloudCase);
    }

    public static bool HasCase(string key) => floatingCloudLink.ContainsKey(PoolManager.NameHash(key));

    /// <summary>Flies <paramref name="elementsAmount"/> icons of the case from one rectangle into the target; the callback runs at the first arrival.</summary>
    public static void SpawnCurrency(string key, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, string? text, SimpleCallback? onCurrencyHittedTarget) =>
        SpawnCurrency(PoolManager.NameHash(key), rectTransform, targetTransform, elementsAmount, text, onCurrencyHittedTarget);

    public static void SpawnCurrency(int hash, RectTransform rectTransform, RectTransform targetTransform, int elementsAmount, string? text, SimpleCallback? onCurrencyHittedTarget)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        ArgumentNullException.ThrowIfNull(targetTransform);
        if (!floatingCloudLink.TryGetValue(hash, out var cloudCase) || cloudCase.Pool == null)
        {
            Log.Error($"Cloud with hash {hash} isn't registered!");
            return;
        }
        var cloud = new CloudAnimation(cloudCase, targetTransform, onCurrencyHittedTarget);
        // Added before Play, because Play calls Finish itself when no icon could be launched, and
        // Finish removes the cloud from this list.
        activeClouds.Add(cloud);
        // An amount of zero or less still launches one icon.
        cloud.Play(rectTransform, Math.Max(1, elementsAmount));
    }

    /// <summary>Stops every cloud, returns its elements and forgets the cases (the controller's object is going).</summary>
    public static void Clear()
    {
        // Clouds stop first, since Stop hands elements back to the pools that are cleared next.
        for (var i = activeClouds.Count - 1; i >= 0; i--) activeClouds[i].Stop();
        activeClouds.Clear();
        foreach (var cloudCase in floatingCloudLink.Values) cloudCase.Pool?.Clear();
        floatingCloudLink.Clear();
        container = null;
    }

    public static void ResetForColdStart() => Clear();

    /// <summary>One running cloud: its elements in flight towards a stand-in of the target.</summary>
    private sealed class CloudAnimation(FloatingCloudCase cloudCase, RectTransform target, SimpleCallback? onFirstArrival)
    {
        private readonly List<TweenCase> tweens = new();
        private readonly List<GameObject> elements = new();
        private GameObject? fakeTarget;
        /// <summary>
        /// Icons launched and not yet arrived; the cloud finishes when this returns to zero.
        /// </summary>
        private int remaining;
        private bool arrived;

        public void Play(RectTransform from, int amount)
        {
            fakeTarget = GameObject.CreateUI("Fake Target", target.Parent);
            var fake = fakeTarget.RectTransform!;
            fake.AnchorMin = target.AnchorMin;
            fake.AnchorMax = target.AnchorMax;
            fake.Pivot = target.Pivot;
            fake.SizeDelta = target.SizeDelta;
            fake.LocalPosition = target.LocalPosition;
            fake.LocalScale = target.LocalScale;
            fake.LocalRotation = target.LocalRotation;
            if (cloudCase.appearAudioClip != null) AudioController.PlaySound(cloudCase.appearAudioClip);
            var start = from.Position;
            for (var i = 0; i < amount; i++)
            {
                var element = cloudCase.Pool!.GetPooledObject();
                // A missing element is skipped before it is counted: if 5 are asked for and 2 are
                // missing, the cloud waits for 3 arrivals.
                if (element == null) continue;
                remaining++;
                elements.Add(element);
                element.Transform.SetAsLastSibling();
                element.Transform.Position = start;
                element.Transform.LocalRotation = 0f;
                // A reused element still has the shrunken scale of its last flight, so its
                // transform is set afresh here.
                element.Transform.LocalScale = Vector3.One;
                var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
                group.Alpha = 0f;
                tweens.Add(group.DoFade(1f, FADE_IN_TIME, 0f, unscaledTime: true));
                var angle = Ludix.Core.RandomSource.Range(0f, MathF.Tau);
                // The square root spreads icons evenly over the disc instead of crowding its
                // centre: a random value of 0.25 gives half the radius, and that inner circle
                // holds a quarter of the area.
                var distance = MathF.Sqrt(Ludix.Core.RandomSource.Value) * cloudCase.cloudRadius * UIController.ScaleFactor;
                var spread = start + new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
                var time = Ludix.Core.RandomSource.Range(SPREAD_MIN_TIME, SPREAD_MAX_TIME);
                var piece = element;
                tweens.Add(element.Transform.DoMove(spread, time, 0f, unscaledTime: true).SetEasing(Ease.Type.CubicOut).OnComplete(() => Fly(piece)));
            }
            if (remaining == 0) Finish();
        }

        private void Fly(GameObject element)
        {
            if (element.IsDestroyed || fakeTarget == null || fakeTarget.IsDestroyed)
            {
                // With nothing left to fly or aim at, the icon counts as arrived at once, so the
                // countdown and the first-arrival callback still go ahead.
                Arrive(element);
                return;
            }
            tweens.Add(element.Transform.DoScale(ARRIVED_SCALE, FLY_TIME, FLY_DELAY, unscaledTime: true).SetEasing(Ease.Type.ExpoIn));
            // The destination is read once, as the flight is created.
            tweens.Add(element.Transform.DoMove(fakeTarget.Transform.Position, FLY_TIME, FLY_DELAY, unscaledTime: true).SetEasing(Ease.Type.SineIn).OnComplete(() => Arrive(element)));
        }

        private void Arrive(GameObject element)
        {
            if (!arrived)
            {
                // Set before the callback runs, so later arrivals skip it.
                arrived = true;
                onFirstArrival?.Invoke();
            }
            if (cloudCase.collectAudioClip != null) AudioController.PlaySound(cloudCase.collectAudioClip);
            // The target may vanish while icons are in the air; only the pulse is skipped then.
            if (!target.GameObject.IsDestroyed)
            {
                tweens.Add(target.DoPushScale(1.2f, 1f, 0.15f, 0.1f, unscaledTime: true));
            }
            if (!element.IsDestroyed) cloudCase.Pool?.ReturnToPool(element);
            if (--remaining == 0) Finish();
        }

        private void Finish()
        {
            activeClouds.Remove(this);
            GameObject.Destroy(fakeTarget);
            fakeTarget = null;
        }

        public void Stop()
        {
            // Killed tweens do not run their completion callbacks, so stopping triggers neither
            // Fly nor Arrive, and the list Clear is walking stays unchanged.
            for (var i = 0; i < tweens.Count; i++) tweens[i].KillActive();
            tweens.Clear();
            for (var i = 0; i < elements.Count; i++)
            {
                if (!elements[i].IsDestroyed) cloudCase.Pool?.ReturnToPool(elements[i]);
            }
            GameObject.Destroy(fakeTarget);
            fakeTarget = null;
        }
    }
}
